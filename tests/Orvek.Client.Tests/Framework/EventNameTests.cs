/*
 * Reads the event name classes by reflection and checks that each public constant holds the
 * expected text, so that a mistyped or missing name shows up here.
 */
using System.Reflection;
using OrvekTS;

namespace Orvek.Client.Tests.Framework;

public class EventNameTests
{
    [Fact]
    public void Every_constant_reads_its_own_name_except_the_three_view_events()
    {
        var renamed = new Dictionary<string, string>
        {
            ["OPEN_VIEW"] = "TS_OPEN_VIEW", ["CLOSE_VIEW"] = "TS_CLOSE_VIEW", ["PERLOAD_VIEW"] = "TS_PERLOAD_VIEW",
        };
        // Adding or removing a constant fails the test until its number here is changed too.
        var counts = new Dictionary<Type, int>
        {
            [typeof(TSEvent)] = 14, [typeof(GameEvent)] = 2, [typeof(CmdEvent)] = 1,
            [typeof(AssetEvent)] = 3, [typeof(AddressablesEvent)] = 5, [typeof(UIViewEvent)] = 7,
        };
        foreach (var (type, count) in counts)
        {
            var fields = type.GetFields(BindingFlags.Public | BindingFlags.Static);
            Assert.Equal(count, fields.Length);
            foreach (var field in fields)
            {
                // IsLiteral holds for const fields but not for static readonly ones.
                Assert.True(field.IsLiteral, field.Name);
                // The renames apply to TSEvent alone.
                var expected = type == typeof(TSEvent) && renamed.TryGetValue(field.Name, out var v) ? v : field.Name;
                Assert.Equal(expected, field.GetValue(null));
            }
        }
    }
}

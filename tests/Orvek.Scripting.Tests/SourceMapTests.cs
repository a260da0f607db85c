using System.Text;
using System.Text.Json.Nodes;
using Orvek.Scripting.Hosting;

namespace Orvek.Scripting.Tests;

public class SourceMapTests
{
    private static string Inline(string mappings) =>
        "x();\n//# sourceMappingURL=data:application/json;base64,"
        + Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"version\":3,\"sources\":[\"a.ts\"],\"mappings\":\"" + mappings + "\"}")) + "\n";

    [Theory]
    // The first segment moves by the shift (61 is "6D"); the others are relative to it and stay.
    [InlineData("AAAA,EAAE;AACA", "6DAAA,EAAE;AACA")]
    // Negative and multi-digit values survive the round trip: "gB" is 16, so 16 + 61 = 77 is "6E".
    [InlineData("gBAAA;AACA", "6EAAA;AACA")]
    // A first line without code needs nothing: the module's own comment stays the one the debugger reads.
    [InlineData(";AAAA", null)]
    public void An_inline_map_is_shifted_past_the_module_header_on_its_first_line(string mappings, string? shifted)
    {
        var text = Inline(mappings);
        var result = SourceMaps.Inline(text, null, 61);
        if (shifted is null)
        {
            Assert.Equal(text, result);
            return;
        }

        var url = SourceMaps.Reference(result)!;
        Assert.StartsWith(text, result);
        var map = JsonNode.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(url[(url.IndexOf(',') + 1)..])))!;
        Assert.Equal(shifted, map["mappings"]!.GetValue<string>());
        Assert.Equal("a.ts", map["sources"]![0]!.GetValue<string>());
    }

    [Fact]
    public void A_module_without_a_map_or_with_one_it_cannot_read_is_left_as_it_is()
    {
        Assert.Equal("x();", SourceMaps.Inline("x();", null, 61));
        Assert.Equal("x();", SourceMaps.Inline("x();", "not json", 61));
    }
}

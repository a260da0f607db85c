/*
 * Checks that the script engine's Unicode tables can give up their resident pages and still serve
 * locale-aware scripts. The test starts V8, releases the tables' mapping, then sums what stays
 * resident from /proc/self/smaps, so it needs Linux.
 */
using System.Globalization;
using Microsoft.ClearScript.V8;
using Orvek.App;

namespace Orvek.App.Tests;

public sealed class ReadOnceMappingsTests
{
    [Fact]
    public void The_unicode_tables_pages_go_back_after_the_script_engine_starts_and_locale_aware_scripts_still_work()
    {
        using var engine = new V8ScriptEngine();
        string file = AppDomain.CurrentDomain.GetAssemblies().Single(a => a.GetName().Name == ReadOnceMappings.UnicodeTablesAssembly).Location;

        ReadOnceMappings.Release(ReadOnceMappings.UnicodeTablesAssembly);

        // Measured before the scripts below run, because their locale lookups can fault pages back
        // in.
        Assert.True(ResidentKilobytes(file) < 1024, "the tables' pages stayed resident");
        Assert.Equal("1.234,5", engine.Evaluate("new Intl.NumberFormat('de-DE').format(1234.5)"));
        Assert.Equal(-1, Convert.ToInt32(engine.Evaluate("'ä'.localeCompare('z', 'de')"), CultureInfo.InvariantCulture));
        Assert.Equal("İSTANBUL", engine.Evaluate("'istanbul'.toLocaleUpperCase('tr')"));
        Assert.Equal(0, ReadOnceMappings.Release("no such assembly"));
    }

    /// <summary>The resident size of every mapping of <paramref name="file"/> in this process.</summary>
    private static long ResidentKilobytes(string file)
    {
        long total = 0;
        bool inside = false;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            // A mapping's header opens with a hyphenated address range; the hyphen check catches
            // headers whose device number, such as 08:01, contains a colon.
            if (!line.Contains(':') || line.Split(' ')[0].Contains('-'))
            {
                inside = line.EndsWith(file, StringComparison.Ordinal);
            }
            else if (inside && line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                // "Rss:   12 kB" loses its label and padding, and the first word gives 12.
                total += long.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
            }
        }

        return total;
    }
}

/*
 * Turns the README's scripting section into a test. Examples cuts the section out and pairs each
 * js block with the lines its arrow comments promise; the test wraps the blocks as functions of
 * one bundle, publishes it in a package and starts the script host on it. The examples then run in
 * order on that one engine, so what an earlier one leaves behind is there for the next. For each,
 * the log lines printed since its call must equal the promised ones, with no warning or error
 * among them.
 */
using System.Text;
using System.Text.RegularExpressions;
using Orvek.Client.Assets;
using Orvek.Client.Host;
using Orvek.Client.Tests.Assets;
using Orvek.Engine.Core;
using Orvek.Scripting.Hosting;
using OrvekTS;

namespace Orvek.Client.Tests.Host;

/// <summary>
/// The README's guide for content authors, run as written: every JavaScript example of it is part of
/// one bundle in a content package, loaded and started by the script host as the game does, and each
/// "// →" comment must be the console line its statement prints.
/// </summary>
[Collection("Engine")]
public sealed partial class ScriptingGuideTests
{
    /// <summary>
    /// Must match the README heading exactly; its length is also where the search for the next
    /// heading begins.
    /// </summary>
    private const string Section = "## Writing the game's scripts";

    [Fact]
    public async Task Every_example_of_the_scripting_guide_prints_what_it_says()
    {
        var examples = Examples();
        // Without a lower bound, a changed heading or fence style could leave few or no examples
        // and the loop below would pass without checking them.
        Assert.True(examples.Count >= 8, "the guide's examples were not found");

        await using var bed = await PatchBed.CreateAsync();
        foreach (var name in StartupModules.Names)
        {
            bed.Write("js/" + name, StartupModules.ReadText(name));
        }

        // Each example is an async function of the bundle, so it may await as a bundle's code does.
        var bundle = new StringBuilder("exports.examples = [\n");
        foreach (var example in examples)
        {
            // The line break before the closing brace matters: an example whose last line is an
            // arrow comment would otherwise comment the brace out.
            bundle.Append("async () => {\n").Append(example.Code).Append("\n},\n");
        }

        bed.Write("js/bundle.js", bundle.Append("];\n").ToString());
        // The content the guide's examples load.
        bed.Write("cfg/GameConfigData.asset.json", """{ "type": "GameConfigData", "fields": { "WalkTime": 600, "ShadowUpOffset": [0, 0.25] } }""");
        bed.Write("ui/Shop.json", """
            { "id": "shop0001", "name": "Shop", "items": [
              { "id": "view1", "type": "component", "name": "ShopView", "width": 400, "height": 300 } ] }
            """);
        bed.Publish("1.0.1");
        bed.StartPackage("1.0.1");
        BootServices.Current.ScriptTexts = AssetScriptTexts.Instance;
        // Both singletons are static, so ones left by an earlier test are dropped before init runs
        // against this package.
        TSMain.ForgetInstance();
        Singleton<TSMgr>.Release();
        try
        {
            // Declared inside the try, so this and the console are disposed before the finally
            // block tears the host down.
            using var main = bed.OnMainThread();
            // What this test's scripts print; not a late report of another test's leftovers on the finalizer's thread.
            using var console = new FlowConsole();
            Assert.True(bed.Await(TSMgr.Instance.init()));
            TSMain.Instance.Initialize();
            Assert.True(TSMain.Instance.isInitialized);

            for (var i = 0; i < examples.Count; i++)
            {
                // Entries up to here belong to the start or to earlier examples; Printed skips
                // them.
                var before = console.Entries.Count;
                // The example is async and its promise is not awaited; the trailing 0 makes a
                // plain number the value of the call. The wait below therefore goes by the lines
                // printed.
                TSMain.Instance.callTS("require('bundle').examples[" + i + "](); 0");
                IReadOnlyList<LogEntry> Printed() => console.Entries.Skip(before).ToList();
                try
                {
                    // Stops as soon as enough log lines are there. An example that promises
                    // nothing passes at once, and surplus lines already printed fail the
                    // comparison.
                    bed.StepUntil(() => Printed().Count(e => e.Severity == LogSeverity.Log) >= examples[i].Expected.Count);
                }
                catch (TimeoutException)
                {
                    // The comparison below says what was missing.
                }

                var printed = Printed();
                Assert.DoesNotContain(printed, e => e.Severity is LogSeverity.Error or LogSeverity.Exception or LogSeverity.Warning);
                Assert.True(
                    examples[i].Expected.SequenceEqual(printed.Where(e => e.Severity == LogSeverity.Log).Select(e => e.Text.TrimEnd())),
                    $"example {i + 1} of the guide printed\n{string.Join("\n", printed.Select(e => e.Text))}\ninstead of\n{string.Join("\n", examples[i].Expected)}\n\n{examples[i].Code}");
            }
        }
        finally
        {
            TSMain.Instance.destroyInstance();
            TSMain.ForgetInstance();
            Singleton<TSMgr>.Release();
            OrvekTS.Timer.Instance.destroyInstance();
        }
    }

    private sealed record Example(string Code, IReadOnlyList<string> Expected);

    private static List<Example> Examples()
    {
        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        var start = readme.IndexOf(Section, StringComparison.Ordinal);
        Assert.True(start >= 0, "the README has no scripting guide");
        // Only a level-two heading ends the section, as "### " does not match. With no later
        // heading the result is -1 and the guide runs to the end of the README.
        var end = readme.IndexOf("\n## ", start + Section.Length, StringComparison.Ordinal);
        var guide = readme[start..(end < 0 ? readme.Length : end)];
        // A line such as "console.log(1 + 1); // → 2" adds "2" to the example's expected lines, in
        // source order.
        return CodeBlock().Matches(guide)
            .Select(m => m.Groups["code"].Value)
            .Select(code => new Example(code, Expected().Matches(code).Select(e => e.Groups["line"].Value.TrimEnd()).ToList()))
            .ToList();
    }

    private static string RepositoryRoot()
    {
        // The base directory may end in a separator, in which case the first step up only strips
        // it. At the root GetDirectoryName returns null, which ends the loop.
        for (var folder = AppContext.BaseDirectory; folder is not null; folder = Path.GetDirectoryName(folder))
        {
            if (File.Exists(Path.Combine(folder, "Orvek.slnx")))
            {
                return folder;
            }
        }

        throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Multiline ties both fences to line starts, Singleline lets the code span lines, and the lazy
    /// match stops at the first closing fence. The opening fence must be followed directly by a
    /// line feed.
    /// </summary>
    [GeneratedRegex(@"^```js\n(?<code>.*?)^```", RegexOptions.Multiline | RegexOptions.Singleline)]
    private static partial Regex CodeBlock();

    /// <summary>
    /// Without Singleline the dot stops at the line's end, so each match is one expected line.
    /// </summary>
    [GeneratedRegex(@"// → (?<line>.*)$", RegexOptions.Multiline)]
    private static partial Regex Expected();
}

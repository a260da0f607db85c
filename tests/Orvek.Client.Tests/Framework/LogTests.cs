/*
 * Checks the console output of Log, which ConsoleCapture records as pairs of severity and text.
 * Nothing is written until setDeBug is called. That switch is static, so the class joins the
 * shared-statics collection and the first test resets it before looking for silence.
 */
using OrvekTS;

namespace Orvek.Client.Tests.Framework;

[Collection(SharedStaticsCollection.Name)]
public class LogTests
{
    [Fact]
    public void Nothing_is_written_until_debug_is_switched_on_then_each_call_writes_one_line_of_its_severity()
    {
        Log.ResetForTests();
        using var capture = new ConsoleCapture();
        Log.log("a");
        Log.logError("b");
        Assert.Empty(capture.Lines);

        Log.setDeBug();
        Log.log("a", null, 3);
        Log.logWarning(1.5, true);
        Log.logError("e");
        Log.tevLog();
        // Each argument is followed by three spaces, and null adds no text of its own: "a", null,
        // 3 gives a, six spaces, 3 and three spaces. A call without arguments writes an empty
        // line.
        Assert.Equal(new[]
        {
            ("log", "a      3   "),
            ("warning", "1.5   True   "),
            ("error", "e   "),
            ("log", ""),
        }, capture.Lines);
    }

    [Fact]
    public void Worker_threads_can_log_without_losing_or_mixing_lines()
    {
        Log.setDeBug();
        using var capture = new ConsoleCapture();
        Parallel.For(0, 400, i => Log.log("w", i));
        // The set merges equal texts, so it falls short of 400 if a line is lost or replaced by a
        // copy of another.
        var texts = capture.Lines.Where(l => l.Text.StartsWith("w   ", StringComparison.Ordinal)).Select(l => l.Text).ToHashSet();
        Assert.Equal(400, texts.Count);
        Assert.All(Enumerable.Range(0, 400), i => Assert.Contains($"w   {i}   ", texts));
    }

    [Fact]
    public void A_null_argument_array_is_refused()
    {
        Log.setDeBug();
        // The null is taken as the params array itself, not as one null argument.
        Assert.Throws<ArgumentNullException>(() => Log.log(null!));
    }
}

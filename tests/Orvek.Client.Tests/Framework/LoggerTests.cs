/*
 * Checks Logger on top of Log, which the constructor switches on so that only Logger's own rules
 * decide what appears. Whether Log and Assert write follows the developmentBuild flag of the
 * EngineScope. Tests that need the flag keep their scope in the engine field, and xUnit calls
 * Dispose after each test to close it.
 */
using OrvekTS;

namespace Orvek.Client.Tests.Framework;

[Collection(SharedStaticsCollection.Name)]
public class LoggerTests : IDisposable
{
    private EngineScope? engine;

    public LoggerTests() => Log.setDeBug();

    public void Dispose() => engine?.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_development_build_decides_whether_log_and_assert_write_anything(bool loggerOn)
    {
        engine = new EngineScope(developmentBuild: loggerOn);
        using var capture = new ConsoleCapture();
        Logger.Log("x={0} y={1}", 1.5, "b");
        // The cast picks the overload that takes an object instead of a format text.
        Logger.Log((object)"plain");
        Logger.Assert(false, "bad", 1, 2);
        Logger.Assert(true, "fine");
        Logger.LogError("never {0}", 1);
        if (!loggerOn)
        {
            Assert.Empty(capture.Lines);
            return;
        }
        var lines = capture.Lines;
        // The three lines are the formatted text, the object and the failed Assert; the Assert
        // that holds and LogError add none.
        Assert.Equal(3, lines.Count);
        // Only the end is compared, since the format form puts other text before the dashes. The
        // object form has no such prefix.
        Assert.EndsWith(" -- x=1.5 y=b   ", lines[0].Text);
        Assert.Equal(("log", "plain   "), lines[1]);
        // The message and the joined values are written as two arguments: "bad", then "1, 2".
        Assert.Equal(("error", "Assert failed! Message:\nbad   1, 2   "), lines[2]);
    }

    [Fact]
    public void A_text_without_arguments_is_written_unformatted_and_a_bad_placeholder_fails()
    {
        engine = new EngineScope(developmentBuild: true);
        using var capture = new ConsoleCapture();
        // string.Format would throw on this lone brace, so the call passes only if formatting is
        // skipped when there are no arguments.
        Logger.Log("{not a placeholder");
        Assert.EndsWith(" -- {not a placeholder   ", Assert.Single(capture.Lines).Text);
        Assert.Throws<FormatException>(() => Logger.Log("{1}", "only one"));
    }

    [Fact]
    public void LogStackTrace_writes_the_text_then_one_line_per_frame()
    {
        using var capture = new ConsoleCapture();
        Logger.LogStackTrace("here");
        var (severity, text) = Assert.Single(capture.Lines);
        Assert.Equal("error", severity);
        Assert.StartsWith("here\r\n", text);
        // The name of this test method must be in the trace, which shows that the caller's own
        // stack was recorded.
        Assert.Contains(nameof(LogStackTrace_writes_the_text_then_one_line_per_frame), text);
        Assert.True(text.Split("\r\n").Length > 3);
    }

    [Fact]
    public void Memory_is_reported_in_whole_megabytes()
    {
        // UsedHeapBytes is static, so the old function is put back for other tests.
        var saved = Logger.UsedHeapBytes;
        try
        {
            // 5,767,168 bytes are 5.5 times 1,048,576, so "5 mb" shows that the fraction is
            // dropped and not rounded up.
            Logger.UsedHeapBytes = () => 5_767_168;
            Assert.Equal("5 mb", Logger.useMemory);
            Assert.Equal(0L, Logger.useTime);
        }
        finally
        {
            Logger.UsedHeapBytes = saved;
        }
    }
}

/*
 * Tests the static EngineLog: filtering by severity, the contents of an entry, writing from many
 * threads and misbehaving handlers. LogCapture collects the entries while a test runs, and Output
 * can be pointed at a writer to inspect the printed lines. Filter level, output and handlers are
 * static state, which is why these tests share the "Engine" collection.
 */
using Orvek.Engine.Core;

namespace Orvek.Engine.Tests.Core;

[Collection("Engine")]
public sealed class EngineLogTests
{
    /// <summary>
    /// Importance falls from Error through Assert and Warning to Log, and a level lets through
    /// itself and what ranks above it. Exceptions pass at every level, so the Exception level
    /// leaves only them.
    /// </summary>
    [Theory]
    [InlineData(LogSeverity.Log, "E,A,W,L,X")]
    [InlineData(LogSeverity.Warning, "E,A,W,X")]
    [InlineData(LogSeverity.Assert, "E,A,X")]
    [InlineData(LogSeverity.Error, "E,X")]
    [InlineData(LogSeverity.Exception, "X")]
    public void The_filter_level_drops_less_important_messages(LogSeverity filter, string expected)
    {
        using var log = new LogCapture();
        EngineLog.FilterLevel = filter;

        EngineLog.Error("e");
        EngineLog.Assert(false, "a");
        // A condition that holds logs nothing, so no case expects a second "A".
        EngineLog.Assert(true, "never");
        EngineLog.Warning("w");
        EngineLog.Log("l");
        EngineLog.Exception(new InvalidOperationException("x"));

        var letters = log.Entries.Select(e => e.Severity switch
        {
            LogSeverity.Error => "E",
            LogSeverity.Assert => "A",
            LogSeverity.Warning => "W",
            LogSeverity.Log => "L",
            _ => "X",
        });
        Assert.Equal(expected, string.Join(",", letters));
    }

    [Fact]
    public void Messages_carry_text_stack_trace_and_severity()
    {
        using var log = new LogCapture();
        Exception thrown;
        try
        {
            // Really thrown, because an exception that was only constructed has no stack trace to
            // check.
            throw new FormatException("bad digits");
        }
        catch (FormatException e)
        {
            thrown = e;
        }

        EngineLog.Log(null);
        EngineLog.Log(12.5);
        EngineLog.Error("broken");
        EngineLog.Exception(thrown);

        var entries = log.Entries;
        Assert.Equal(new[] { "Null", "12.5" }, entries.Take(2).Select(e => e.Text));
        Assert.Equal(LogSeverity.Error, entries[2].Severity);
        // For a plain error the trace is that of the logging call, so it names this test method;
        // for an exception it comes from the exception itself.
        Assert.Contains(nameof(Messages_carry_text_stack_trace_and_severity), entries[2].StackTrace, StringComparison.Ordinal);
        Assert.Equal("System.FormatException: bad digits", entries[3].Text);
        Assert.Contains(nameof(Messages_carry_text_stack_trace_and_severity), entries[3].StackTrace, StringComparison.Ordinal);
    }

    [Fact]
    public void Lines_from_many_threads_never_interleave()
    {
        using var log = new LogCapture();
        var sink = new StringWriter();
        EngineLog.Output = sink;
        var line = new string('x', 200);

        // Eight workers with 200 lines each make 1600. The anchored pattern below needs one
        // prefix, one digit and exactly 200 x's per line, so a line mixed with another fails it.
        Parallel.For(0, 8, t =>
        {
            for (var i = 0; i < 200; i++)
            {
                EngineLog.Warning(t + ":" + line);
            }
        });

        var lines = sink.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(1600, lines.Length);
        Assert.All(lines, l => Assert.Matches("^\\[Warning\\] [0-7]:x{200}$", l));
        Assert.Equal(1600, log.Entries.Count);
    }

    [Fact]
    public void A_failing_or_logging_handler_neither_breaks_the_caller_nor_recurses()
    {
        using var log = new LogCapture();
        var calls = 0;
        void Handler(LogEntry entry)
        {
            // Logging from inside the handler would call it again without end if the log did not
            // guard against it; the count of one proves the guard.
            calls++;
            EngineLog.Log("from handler");
            throw new InvalidOperationException("handler boom");
        }

        EngineLog.MessageLogged += Handler;
        try
        {
            // The handler throws during this call, so an exception that got through would fail the
            // test here.
            EngineLog.Log("outer");
        }
        finally
        {
            EngineLog.MessageLogged -= Handler;
        }

        Assert.Equal(1, calls);
    }
}

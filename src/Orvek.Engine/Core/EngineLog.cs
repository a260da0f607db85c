using System.Diagnostics;

namespace Orvek.Engine.Core;

/// <summary>
/// The engine console. Safe from any thread: one lock covers writing the line and raising
/// <see cref="MessageLogged"/>, so lines never interleave and handlers see messages in order.
/// </summary>
public static class EngineLog
{
    private static readonly Lock Gate = new();
    private static TextWriter? output = Console.Error;
    private static LogSeverity filterLevel = LogSeverity.Log;

    [ThreadStatic]
    private static bool raising;

    /// <summary>Raised for every message that passes the filter, on the thread that logged it.</summary>
    public static event Action<LogEntry>? MessageLogged;

    /// <summary>
    /// Least important severity still shown. Importance runs Exception, Error, Assert, Warning, Log:
    /// with Warning, log lines are dropped and everything else passes.
    /// </summary>
    public static LogSeverity FilterLevel
    {
        get => filterLevel;
        set => filterLevel = value;
    }

    /// <summary>Where lines are written; standard error by default, null writes nothing.</summary>
    public static TextWriter? Output
    {
        get
        {
            lock (Gate)
            {
                return output;
            }
        }

        set
        {
            lock (Gate)
            {
                output = value;
            }
        }
    }

    public static void Log(object? message) => Write(LogSeverity.Log, message, string.Empty);

    public static void Warning(object? message) => Write(LogSeverity.Warning, message, string.Empty);

    public static void Error(object? message) => Write(LogSeverity.Error, message, Capture());

    public static void Assert(bool condition, object? message)
    {
        if (!condition)
        {
            Write(LogSeverity.Assert, message ?? "Assertion failed", Capture());
        }
    }

    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (exception is IReportedFailure reported)
        {
            Write(LogSeverity.Exception, reported.Headline, reported.Stack);
            return;
        }

        var stack = exception.StackTrace ?? string.Empty;
        if (exception.InnerException is { } inner)
        {
            // Keep the cause: wrapped faults (aggregates, invocation targets) say little on their own.
            stack += Environment.NewLine + "---> " + inner;
        }

        Write(LogSeverity.Exception, exception.GetType().FullName + ": " + exception.Message, stack);
    }

    /// <summary>True when a message of this severity passes <see cref="FilterLevel"/>.</summary>
    public static bool IsShown(LogSeverity severity) => Rank(severity) <= Rank(filterLevel);

    private static int Rank(LogSeverity severity) => severity switch
    {
        LogSeverity.Exception => 0,
        LogSeverity.Error => 1,
        LogSeverity.Assert => 2,
        LogSeverity.Warning => 3,
        _ => 4,
    };

    private static string Capture() => new StackTrace(2, true).ToString();

    private static void Write(LogSeverity severity, object? message, string stackTrace)
    {
        if (!IsShown(severity))
        {
            return;
        }

        var text = message?.ToString() ?? "Null";
        var entry = new LogEntry(text, stackTrace, severity);
        lock (Gate)
        {
            if (output is { } writer)
            {
                try
                {
                    writer.WriteLine(Format(entry));
                    writer.Flush();
                }
                catch (Exception)
                {
                    // A broken console (closed pipe) must not take the caller down with it.
                }
            }

            // A handler that logs itself gets its line written but does not recurse into handlers.
            if (raising)
            {
                return;
            }

            raising = true;
            try
            {
                MessageLogged?.Invoke(entry);
            }
            catch (Exception handlerFault)
            {
                try
                {
                    output?.WriteLine("[Exception] log handler failed: " + handlerFault);
                }
                catch (Exception)
                {
                    // Nothing left to report to.
                }
            }
            finally
            {
                raising = false;
            }
        }
    }

    private static string Format(LogEntry entry)
    {
        var line = entry.Severity == LogSeverity.Log ? entry.Text : "[" + entry.Severity + "] " + entry.Text;
        return entry.Severity is LogSeverity.Exception && entry.StackTrace.Length > 0
            ? line + Environment.NewLine + entry.StackTrace
            : line;
    }
}

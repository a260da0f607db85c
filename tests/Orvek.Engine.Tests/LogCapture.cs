using Orvek.Engine.Core;

namespace Orvek.Engine.Tests;

/// <summary>Collects console messages for the duration of a test and keeps them off the test output.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = new();
    private readonly TextWriter? previousOutput;
    private readonly LogSeverity previousFilter;

    public LogCapture()
    {
        previousOutput = EngineLog.Output;
        previousFilter = EngineLog.FilterLevel;
        EngineLog.Output = TextWriter.Null;
        EngineLog.FilterLevel = LogSeverity.Log;
        EngineLog.MessageLogged += OnMessage;
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries)
            {
                return entries.ToArray();
            }
        }
    }

    public IEnumerable<LogEntry> Exceptions => Entries.Where(e => e.Severity == LogSeverity.Exception);

    public void Dispose()
    {
        EngineLog.MessageLogged -= OnMessage;
        EngineLog.Output = previousOutput;
        EngineLog.FilterLevel = previousFilter;
    }

    private void OnMessage(LogEntry entry)
    {
        lock (entries)
        {
            entries.Add(entry);
        }
    }
}

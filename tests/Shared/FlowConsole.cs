using Orvek.Engine.Core;

namespace Orvek.Tests.Shared;

/// <summary>
/// The console messages of one test: those logged on the test's own flow (its thread, the tasks and
/// threads it starts, the awaits that resume for it), not those of tests running beside it. While
/// any is open the console writes nowhere, so tests that log on purpose keep the test output clean.
/// </summary>
public sealed class FlowConsole : IDisposable
{
    private static readonly Lock QuietGate = new();
    private static int open;
    private static TextWriter? loud;

    private readonly AsyncLocal<bool> mine = new();
    private readonly bool everyFlow;
    private readonly List<LogEntry> entries = new();
    private bool disposed;

    /// <param name="everyFlow">Take every message of the process, also from threads no test started (a finalizer's).</param>
    public FlowConsole(bool everyFlow = false)
    {
        this.everyFlow = everyFlow;
        mine.Value = true;
        lock (QuietGate)
        {
            if (open++ == 0)
            {
                loud = EngineLog.Output;
                EngineLog.Output = TextWriter.Null;
            }
        }

        EngineLog.MessageLogged += OnLogged;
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

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        EngineLog.MessageLogged -= OnLogged;
        lock (QuietGate)
        {
            if (--open == 0)
            {
                EngineLog.Output = loud;
            }
        }
    }

    private void OnLogged(LogEntry entry)
    {
        if (everyFlow || mine.Value)
        {
            lock (entries)
            {
                entries.Add(entry);
            }
        }
    }
}

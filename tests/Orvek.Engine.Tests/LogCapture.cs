using Orvek.Engine.Core;

namespace Orvek.Engine.Tests;

/// <summary>
/// Collects the console messages of the test's own flow while it is alive and keeps them off the
/// test output; every severity passes meanwhile, and the filter is put back at the end.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly FlowConsole console;
    private readonly LogSeverity previousFilter = EngineLog.FilterLevel;

    /// <param name="everyFlow">Also take messages from threads no test started, such as the finalizer's.</param>
    public LogCapture(bool everyFlow = false)
    {
        console = new FlowConsole(everyFlow);
        EngineLog.FilterLevel = LogSeverity.Log;
    }

    public IReadOnlyList<LogEntry> Entries => console.Entries;

    public IEnumerable<LogEntry> Exceptions => Entries.Where(e => e.Severity == LogSeverity.Exception);

    public void Dispose()
    {
        console.Dispose();
        EngineLog.FilterLevel = previousFilter;
    }
}

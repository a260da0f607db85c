using Orvek.Engine.Core;

namespace Orvek.Client.Tests.Framework;

/// <summary>Collects the console messages of the test's own flow while it is alive.</summary>
internal sealed class ConsoleCapture : IDisposable
{
    private readonly FlowConsole console = new();

    public IReadOnlyList<(string Severity, string Text)> Lines =>
        console.Entries.Select(e => (e.Severity switch
        {
            LogSeverity.Log => "log",
            LogSeverity.Warning => "warning",
            LogSeverity.Error => "error",
            _ => e.Severity.ToString(),
        }, e.Text)).ToList();

    public void Dispose() => console.Dispose();
}

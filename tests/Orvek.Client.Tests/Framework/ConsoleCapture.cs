using Orvek.Engine.Core;

namespace Orvek.Client.Tests.Framework;

/// <summary>Collects the engine console messages written while it is alive.</summary>
internal sealed class ConsoleCapture : IDisposable
{
    private readonly List<(string Severity, string Text)> lines = new();

    public ConsoleCapture() => EngineLog.MessageLogged += OnLogged;

    public IReadOnlyList<(string Severity, string Text)> Lines
    {
        get
        {
            lock (lines)
            {
                return lines.ToArray();
            }
        }
    }

    public void Dispose() => EngineLog.MessageLogged -= OnLogged;

    private void OnLogged(LogEntry entry)
    {
        var severity = entry.Severity switch
        {
            LogSeverity.Log => "log",
            LogSeverity.Warning => "warning",
            LogSeverity.Error => "error",
            _ => entry.Severity.ToString(),
        };
        lock (lines)
        {
            lines.Add((severity, entry.Text));
        }
    }
}

using Orvek.Client.Framework;

namespace Orvek.Client.Tests.Framework;

/// <summary>Collects the console lines written while it is alive.</summary>
internal sealed class ConsoleCapture : IDisposable
{
    private readonly List<(string Severity, string Text)> lines = new();

    public ConsoleCapture() => HostConsole.Written += OnWritten;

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

    public void Dispose() => HostConsole.Written -= OnWritten;

    private void OnWritten(string severity, string text)
    {
        lock (lines)
        {
            lines.Add((severity, text));
        }
    }
}

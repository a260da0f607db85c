using Orvek.Client.Framework;
using Orvek.Client.Sdk;
using Orvek.Engine.Sdk;

namespace Orvek.Client.Tests.Sdk;

/// <summary>Captures what the bridge sends to the console, the event centre and the quit request, and restores the defaults.</summary>
internal sealed class SdkTestScope : IDisposable
{
    private readonly Action<string, object?[]?> savedRaise = PendingEngine.RaiseEvent;
    private readonly int thread = Environment.CurrentManagedThreadId;
    private readonly Action savedQuit = PendingEngine.Quit;

    public SdkTestScope()
    {
        PendingEngine.RaiseEvent = (name, args) => Events.Add((name, args));
        HostConsole.Written += OnWritten;
        PendingEngine.Quit = () => QuitRequests++;
        ChannelSdkRuntime.Reset();
    }

    /// <summary>Error lines written on the test's own thread.</summary>
    public List<string> Errors { get; } = new();
    public List<(string Name, object?[]? Args)> Events { get; } = new();
    public int QuitRequests { get; private set; }

    private void OnWritten(string severity, string text)
    {
        if (severity == "error" && Environment.CurrentManagedThreadId == thread)
            Errors.Add(text);
    }

    public void Dispose()
    {
        PendingEngine.RaiseEvent = savedRaise;
        HostConsole.Written -= OnWritten;
        PendingEngine.Quit = savedQuit;
        ChannelSdkRuntime.Reset();
    }
}

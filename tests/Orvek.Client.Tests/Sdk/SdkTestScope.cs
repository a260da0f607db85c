using Orvek.Client.Sdk;
using Orvek.Engine.Sdk;

namespace Orvek.Client.Tests.Sdk;

/// <summary>Captures what the bridge sends to the console, the event centre and the quit request, and restores the defaults.</summary>
internal sealed class SdkTestScope : IDisposable
{
    private readonly Action<string, object?[]?> savedRaise = PendingEngine.RaiseEvent;
    private readonly Action<string> savedError = PendingEngine.Error;
    private readonly Action savedQuit = PendingEngine.Quit;

    public SdkTestScope()
    {
        PendingEngine.RaiseEvent = (name, args) => Events.Add((name, args));
        PendingEngine.Error = Errors.Add;
        PendingEngine.Quit = () => QuitRequests++;
        ChannelSdkRuntime.Reset();
    }

    public List<string> Errors { get; } = new();
    public List<(string Name, object?[]? Args)> Events { get; } = new();
    public int QuitRequests { get; private set; }

    public void Dispose()
    {
        PendingEngine.RaiseEvent = savedRaise;
        PendingEngine.Error = savedError;
        PendingEngine.Quit = savedQuit;
        ChannelSdkRuntime.Reset();
    }
}

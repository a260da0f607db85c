namespace Orvek.Client.Sdk;

// Stand-ins for the event centre and the quit request until those land.
internal static class PendingEngine
{
    internal static Action<string, object?[]?> RaiseEvent = (_, _) => { };

    internal static Action Quit = () => { };
}

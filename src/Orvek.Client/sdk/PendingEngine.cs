namespace Orvek.Client.Sdk;

// Stand-ins for the event centre, the engine console and the quit request until those land.
internal static class PendingEngine
{
    internal static Action<string, object?[]?> RaiseEvent = (_, _) => { };

    internal static Action<string> Error = message => Console.Error.WriteLine(message);

    internal static Action Quit = () => { };
}

namespace Orvek.Scripting.Binding;

/// <summary>
/// The host failures behind the errors scripts were handed lately, by the message the script error carries. Scripts
/// never get the host's exception object (the engine hides it); the console report finds the failure again here by
/// that message, to name the host member's frames. A failure's text carries its host stack, so a message names one
/// failure; of equal messages the latest is taken.
/// </summary>
internal static class HostFailures
{
    private const int Kept = 64;
    private static readonly LinkedList<(string Message, Exception? Failure)> Recent = new();

    /// <summary>Notes the error a script is about to be handed; <paramref name="failure"/> is null for the binding's own texts.</summary>
    public static void Note(string message, Exception? failure)
    {
        lock (Recent)
        {
            Recent.AddFirst((message, failure));
            if (Recent.Count > Kept)
                Recent.RemoveLast();
        }
    }

    /// <summary>Whether a script error with this message came from the host, and the failure behind it if any.</summary>
    public static bool TryFind(string? message, out Exception? failure)
    {
        failure = null;
        if (message is null)
            return false;
        lock (Recent)
        {
            foreach (var (noted, behind) in Recent)
            {
                if (noted == message)
                {
                    failure = behind;
                    return true;
                }
            }
        }
        return false;
    }
}

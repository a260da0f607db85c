/// <summary>
/// The one path from the channel SDK to the scripts. Reached from the listener, the boot component's
/// engine message and the scripts' binding only; no desktop entry point (IPC, URL, command line) feeds it.
/// </summary>
public class SdkChannel
{
    internal const string ReceiveMessageEvent = "SDK_RECEIVE_MESSAGE";

    /// <summary>The process's command line, written by the boot component before any script runs.</summary>
    public static string[]? CommandLineArgs { get; set; }

    /// <summary>Raises "SDK_RECEIVE_MESSAGE" with the text unchanged; a handler's error reaches the caller.</summary>
    public static void SdkReceiveMessage(string? msg)
    {
        OrvekTS.EventCenter.Instance.eventFunc(ReceiveMessageEvent, new object?[] { msg });
    }
}

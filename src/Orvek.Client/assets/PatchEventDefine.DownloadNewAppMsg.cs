using Orvek.Engine.Messaging;

public static partial class PatchEventDefine
{
    /// <summary>The application's major version differs from the package's: a new application is needed.</summary>
    public sealed class DownloadNewAppMsg : IEventMessage
    {
        public static void SendEventMessage() => MessageBus.Send(new DownloadNewAppMsg());
    }
}

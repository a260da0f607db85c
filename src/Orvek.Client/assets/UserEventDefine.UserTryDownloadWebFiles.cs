using Orvek.Engine.Messaging;

public static partial class UserEventDefine
{
    /// <summary>Retry the download with a new job over the files still missing.</summary>
    public sealed class UserTryDownloadWebFiles : IEventMessage
    {
        public static void SendEventMessage() => MessageBus.Send(new UserTryDownloadWebFiles());
    }
}

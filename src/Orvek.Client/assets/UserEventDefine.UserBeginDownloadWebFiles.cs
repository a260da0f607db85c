using Orvek.Engine.Messaging;

public static partial class UserEventDefine
{
    /// <summary>Begin the download of the files found.</summary>
    public sealed class UserBeginDownloadWebFiles : IEventMessage
    {
        public static void SendEventMessage() => MessageBus.Send(new UserBeginDownloadWebFiles());
    }
}

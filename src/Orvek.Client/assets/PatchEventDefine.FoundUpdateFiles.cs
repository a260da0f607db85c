using Orvek.Engine.Messaging;

public static partial class PatchEventDefine
{
    /// <summary>Files to download were found: how many and how many bytes.</summary>
    public sealed class FoundUpdateFiles : IEventMessage
    {
        public int TotalCount;

        public long TotalSizeBytes;

        public static void SendEventMessage(int totalCount, long totalSizeBytes)
        {
            var msg = new FoundUpdateFiles();
            msg.TotalCount = totalCount;
            msg.TotalSizeBytes = totalSizeBytes;
            MessageBus.Send(msg);
        }
    }
}

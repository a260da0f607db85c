/*
 * Carries a download's counts and byte sizes to the update screen, which reads only the two byte
 * sizes: their ratio fills the bar and the growth of the current size gives the speed.
 */
using Orvek.Engine.Messaging;

public static partial class PatchEventDefine
{
    /// <summary>Progress of the patch download; the shape of a download job's progress report.</summary>
    public sealed class DownloadProgressUpdate : IEventMessage
    {
        public int TotalDownloadCount;

        public int CurrentDownloadCount;

        public long TotalDownloadSizeBytes;

        /// <summary>
        /// With 512 of 2048 bytes the screen shows 25.00%; a total of 0 shows 0.00%.
        /// </summary>
        public long CurrentDownloadSizeBytes;

        public static void SendEventMessage(int totalDownloadCount, int currentDownloadCount, long totalDownloadSizeBytes, long currentDownloadSizeBytes)
        {
            var msg = new DownloadProgressUpdate();
            msg.TotalDownloadCount = totalDownloadCount;
            msg.CurrentDownloadCount = currentDownloadCount;
            msg.TotalDownloadSizeBytes = totalDownloadSizeBytes;
            msg.CurrentDownloadSizeBytes = currentDownloadSizeBytes;
            MessageBus.Send(msg);
        }
    }
}

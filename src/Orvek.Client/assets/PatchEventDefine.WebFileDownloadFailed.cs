using Orvek.Engine.Messaging;

public static partial class PatchEventDefine
{
    /// <summary>A file failed all its retries; the shape of a download job's error report.</summary>
    public sealed class WebFileDownloadFailed : IEventMessage
    {
        public string FileName = "";

        public string Error = "";

        public static void SendEventMessage(string fileName, string error)
        {
            var msg = new WebFileDownloadFailed();
            msg.FileName = fileName;
            msg.Error = error;
            MessageBus.Send(msg);
        }
    }
}

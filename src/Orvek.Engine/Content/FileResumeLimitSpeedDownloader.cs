namespace Orvek.Engine.Content;

/// <summary>Fetches a large file with range requests, paced to a per-file speed limit.</summary>
public sealed class FileResumeLimitSpeedDownloader : FileResumeDownloader
{
    internal FileResumeLimitSpeedDownloader(DownloadContext context, BundleEntry bundle, int failedTryAgain, int timeout, long limitSpeedBytes)
        : base(context, bundle, failedTryAgain, timeout, limitSpeedBytes)
    {
    }
}

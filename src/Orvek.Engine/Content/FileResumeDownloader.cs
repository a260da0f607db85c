namespace Orvek.Engine.Content;

/// <summary>Fetches a large file, resuming it with range requests, without a speed limit.</summary>
public class FileResumeDownloader : HttpFileDownloader
{
    internal FileResumeDownloader(DownloadContext context, BundleEntry bundle, int failedTryAgain, int timeout)
        : this(context, bundle, failedTryAgain, timeout, 0)
    {
    }

    private protected FileResumeDownloader(DownloadContext context, BundleEntry bundle, int failedTryAgain, int timeout, long limitSpeedBytes)
        : base(context, bundle, failedTryAgain, timeout, limitSpeedBytes, resumable: true)
    {
    }
}

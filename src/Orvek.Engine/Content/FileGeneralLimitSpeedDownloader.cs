namespace Orvek.Engine.Content;

/// <summary>Fetches a small file whole, paced to a per-file speed limit.</summary>
public sealed class FileGeneralLimitSpeedDownloader : FileGeneralDownloader
{
    internal FileGeneralLimitSpeedDownloader(DownloadContext context, BundleEntry bundle, int failedTryAgain, int timeout, long limitSpeedBytes)
        : base(context, bundle, failedTryAgain, timeout, limitSpeedBytes)
    {
    }
}

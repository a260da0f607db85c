/*
 * Fixes HttpFileDownloader to its non-resumable mode, which DownloadSystem picks for files below
 * ResumeThreshold.
 */
namespace Orvek.Engine.Content;

/// <summary>Fetches a small file whole, without a speed limit.</summary>
public class FileGeneralDownloader : HttpFileDownloader
{
    internal FileGeneralDownloader(DownloadContext context, BundleEntry bundle, int failedTryAgain, int timeout)
        : this(context, bundle, failedTryAgain, timeout, 0)
    {
    }

    /// <summary>
    /// The paced subclass passes its limit through here; the constructor above passes 0, meaning
    /// none.
    /// </summary>
    private protected FileGeneralDownloader(DownloadContext context, BundleEntry bundle, int failedTryAgain, int timeout, long limitSpeedBytes)
        : base(context, bundle, failedTryAgain, timeout, limitSpeedBytes, resumable: false)
    {
    }
}

using Orvek.Engine.Content;

namespace Orvek.Client.Assets;

/// <summary>The download jobs of the asset-bundle system, as the patch flow and the background download drive them.</summary>
internal static class DownloadJobs
{
    /// <summary>Cancels a job that is still running, without letting it report anything more.</summary>
    public static void CancelQuietly(DownloaderOperation? job)
    {
        if (job is { IsDone: false })
        {
            job.ProgressReport = null;
            job.ErrorReport = null;
            job.CancelDownload();
        }
    }
}

namespace Orvek.Engine.Content;

/// <summary>
/// Creates file downloads and keeps those in flight, one per cached file, so jobs and loads that need the
/// same file share one download. Runs the stall checks each frame.
/// </summary>
internal sealed class DownloadSystem(ContentSystem system)
{
    private readonly Dictionary<string, FileDownloaderBase> _inFlight = new(StringComparer.Ordinal);

    public int InFlightCount => _inFlight.Count;

    public FileDownloaderBase CreateDownloader(ContentPackage package, BundleEntry bundle, int failedTryAgain, int timeout, long limitSpeedBytes)
    {
        var cachePath = package.Cache.CachedFilePath(bundle);
        // A shared download keeps the retries, timeout and speed limit of its first caller. An
        // ended entry can linger until the next Update, so it is skipped here.
        if (_inFlight.TryGetValue(cachePath, out var running) && !running.IsDone) return running;
        if (package.Cache.IsCached(bundle)) return new CompletedFileDownloader(bundle);
        Directory.CreateDirectory(package.Cache.FilesFolder);
        Directory.CreateDirectory(package.Cache.TempFolder);
        var remote = package.Remote;
        var name = ContentPaths.EscapeForUrl(bundle.FileName);
        var context = new DownloadContext(system.Http, remote.GetRemoteMainURL(name), remote.GetRemoteFallbackURL(name),
            package.Cache.TempFilePath(bundle), cachePath, system.Options.RetryDelay, system.Options.ClearFileResponseCodes, system.MarkVerified);
        // With the default threshold, a file of exactly 1048576 bytes is resumable and one byte
        // less is fetched whole; a limit of 0 selects the unpaced type.
        HttpFileDownloader downloader = (bundle.Size < system.Options.ResumeThreshold, limitSpeedBytes >= 1) switch
        {
            (true, true) => new FileGeneralLimitSpeedDownloader(context, bundle, failedTryAgain, timeout, limitSpeedBytes),
            (true, false) => new FileGeneralDownloader(context, bundle, failedTryAgain, timeout),
            (false, true) => new FileResumeLimitSpeedDownloader(context, bundle, failedTryAgain, timeout, limitSpeedBytes),
            (false, false) => new FileResumeDownloader(context, bundle, failedTryAgain, timeout),
        };
        downloader.Log = system.Log.Write;
        // Assigning by index replaces an ended entry still held under this path, where Add would
        // throw.
        _inFlight[cachePath] = downloader;
        return downloader;
    }

    public void Update(double now)
    {
        List<string>? finished = null;
        foreach (var (path, downloader) in _inFlight)
        {
            if (downloader.IsDone) (finished ??= []).Add(path);
            else downloader.CheckTimeout(now);
        }
        if (finished is null) return;
        foreach (var path in finished) _inFlight.Remove(path);
    }

    public void AbortAll()
    {
        // Abort ignores reference counts, so jobs sharing a file see it fail with "user abort".
        foreach (var downloader in _inFlight.Values) downloader.Abort();
        _inFlight.Clear();
    }
}

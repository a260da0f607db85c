namespace Orvek.Engine.Content;

/// <summary>
/// A download job over a list of bundle files: several at a time, retries and a stall timeout per file, an
/// optional per-file speed limit read when each file starts. Reports are raised on the main thread in the
/// system's update. A cancelled job ends failed; files it shared with other jobs keep downloading for them.
/// </summary>
public sealed class DownloaderOperation : ContentOperation
{
    public const int MaxConcurrency = 64;

    private readonly ContentPackage? _package;
    private readonly List<BundleEntry> _downloadList;
    private readonly List<FileDownloaderBase> _downloading = [];
    private long _finishedBytes;
    private int _lastReportedCount = -1;
    private long _lastReportedBytes = -1;
    private bool _begun;

    internal DownloaderOperation(ContentPackage? package, List<BundleEntry> downloadList, int downloadingMaxNumber, int failedTryAgain, int timeout, int limitSpeedBytes)
    {
        _package = package;
        _downloadList = downloadList;
        DownloadingMaxNumber = Math.Clamp(downloadingMaxNumber, 1, MaxConcurrency);
        FailedTryAgain = failedTryAgain;
        Timeout = timeout;
        LimitSpeedBytes = limitSpeedBytes;
        TotalDownloadCount = downloadList.Count;
        TotalDownloadBytes = downloadList.Sum(b => b.Size);
    }

    public int DownloadingMaxNumber { get; }

    public int FailedTryAgain { get; }

    public int Timeout { get; }

    /// <summary>Per-file limit in bytes per second, below 1 none; read when each file starts.</summary>
    public int LimitSpeedBytes { get; set; }

    public int TotalDownloadCount { get; }

    public long TotalDownloadBytes { get; }

    public int CurrentDownloadCount { get; private set; }

    public long CurrentDownloadBytes { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Bundle name and error text of a file that failed after its retries.</summary>
    public Action<string, string>? ErrorReport { get; set; }

    /// <summary>Total count, current count, total bytes, current bytes.</summary>
    public Action<int, int, long, long>? ProgressReport { get; set; }

    /// <summary>Bundle name and size of each file as it starts.</summary>
    public Action<string, long>? FileStartReport { get; set; }

    /// <summary>Whether the job succeeded, raised once at its end.</summary>
    public Action<bool>? FinishReport { get; set; }

    /// <summary>The bundles not yet started, in start order reversed (the last starts next).</summary>
    public IReadOnlyList<BundleEntry> PendingBundles => _downloadList;

    public void BeginDownload()
    {
        if (_begun) return;
        _begun = true;
        var system = _package?.System ?? ContentSystem.Instance ?? throw new InvalidOperationException("the content system is not initialised");
        system.Runner.Start(this, system);
    }

    public void PauseDownload() => IsPaused = true;

    public void ResumeDownload() => IsPaused = false;

    public void CancelDownload()
    {
        if (IsDone) return;
        _downloadList.Clear();
        ReleaseAll();
        Finish(false, "user abort");
        if (!_begun) RaiseCompleted();
    }

    protected override void OnStart()
    {
    }

    protected override void OnStep()
    {
        long inFlightBytes = 0;
        for (var i = 0; i < _downloading.Count; i++)
        {
            var downloader = _downloading[i];
            if (!downloader.IsDone)
            {
                // A file's last byte counts once the file passed its check, so a full bar means every file is good.
                inFlightBytes += Math.Min(downloader.DownloadedBytes, Math.Max(0, downloader.Bundle.Size - 1));
                continue;
            }
            if (downloader.Status == OperationStatus.Failed)
            {
                // The file downloader has logged the failure itself, once for every job that waits on it.
                var error = $"Failed to download file : {downloader.Bundle.Name}";
                ErrorReport?.Invoke(downloader.Bundle.Name, downloader.LastError);
                _downloadList.Clear();
                ReleaseAll();
                Finish(false, error);
                return;
            }
            _downloading.RemoveAt(i--);
            downloader.Release();
            _finishedBytes += downloader.Bundle.Size;
            CurrentDownloadCount++;
        }
        CurrentDownloadBytes = _finishedBytes + inFlightBytes;
        Progress = TotalDownloadBytes == 0 ? 1f : (float)CurrentDownloadBytes / TotalDownloadBytes;
        if (CurrentDownloadCount != _lastReportedCount || CurrentDownloadBytes != _lastReportedBytes)
        {
            _lastReportedCount = CurrentDownloadCount;
            _lastReportedBytes = CurrentDownloadBytes;
            ProgressReport?.Invoke(TotalDownloadCount, CurrentDownloadCount, TotalDownloadBytes, CurrentDownloadBytes);
        }
        if (_downloadList.Count == 0 && _downloading.Count == 0)
        {
            Finish(true);
            return;
        }
        if (IsPaused || _downloadList.Count == 0 || _downloading.Count >= DownloadingMaxNumber || _package is null) return;
        var bundle = _downloadList[^1];
        _downloadList.RemoveAt(_downloadList.Count - 1);
        var file = _package.System.Downloads.CreateDownloader(_package, bundle, FailedTryAgain, Timeout, LimitSpeedBytes);
        file.AddRef();
        file.SendRequest();
        _downloading.Add(file);
        FileStartReport?.Invoke(bundle.Name, bundle.Size);
    }

    private protected override void OnCompleted() => FinishReport?.Invoke(Status == OperationStatus.Succeeded);

    private void ReleaseAll()
    {
        foreach (var downloader in _downloading) downloader.Release();
        _downloading.Clear();
    }
}

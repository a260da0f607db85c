namespace Orvek.Engine.Content;

/// <summary>
/// Brings one bundle file onto the device and opens it: built in, delivered or cached (checked once per run,
/// fetched again when the check fails), or downloaded on demand within the package's download limits.
/// </summary>
internal sealed class BundleLoader
{
    public const int OnDemandTimeoutSeconds = 600;
    public const int OnDemandRetries = 3;

    private enum Stage { Locate, Download, WaitDownload, Verify, WaitVerify, Open, Done }

    private readonly ContentPackage _package;
    private Stage _step = Stage.Locate;
    private string _path = "";
    private bool _fromCache;
    private bool _refetched;
    private Task<string?>? _verify;
    private FileDownloaderBase? _downloader;

    public BundleLoader(ContentPackage package, BundleEntry bundle)
    {
        _package = package;
        Bundle = bundle;
    }

    public BundleEntry Bundle { get; }

    public int RefCount { get; set; }

    public BundleArchive? Archive { get; private set; }

    public string Error { get; private set; } = "";

    public bool IsDone => _step == Stage.Done;

    public bool Succeeded => Archive is not null;

    /// <summary>Filled when the download step starts: whether the bundle is exempt from the on-demand limits.</summary>
    public bool isSmallMap { get; private set; }

    public IReadOnlyList<string> tags { get; private set; } = [];

    public void Step()
    {
        try
        {
            switch (_step)
            {
                case Stage.Locate: Locate(); break;
                case Stage.Download: StartDownload(); break;
                case Stage.WaitDownload: WaitDownload(); break;
                case Stage.Verify: StartVerify(); break;
                case Stage.WaitVerify: WaitVerify(); break;
                case Stage.Open: Open(); break;
            }
        }
        catch (Exception e)
        {
            Fail(e.Message);
        }
    }

    public void Close()
    {
        Archive?.Dispose();
        Archive = null;
        _downloader?.Release();
        _downloader = null;
    }

    private void Locate()
    {
        var location = _package.LocateOnDevice(Bundle);
        if (location is not null)
        {
            _path = location.Value.Path;
            _fromCache = location.Value.FromCache;
            _step = _package.System.IsVerifiedThisRun(_path) ? Stage.Open : Stage.Verify;
            return;
        }
        if (_package.PlayMode == ContentPlayMode.Offline)
        {
            Fail($"bundle {Bundle.Name} is not built in");
            return;
        }
        _step = Stage.Download;
        Step();
    }

    private void StartDownload()
    {
        tags = Bundle.Tags;
        isSmallMap = Bundle.HasTag("smallmap");
        var assets = _package.AssetSystem!;
        var downloads = _package.System.Downloads;
        if (assets.DownloadLimitCount >= 1 && !isSmallMap && downloads.InFlightCount >= assets.DownloadLimitCount) return;
#if DEBUG
        _package.System.Log.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "当前下载数量:{0} 最大下载数量:{1} 单个最大下载KB:{2}", downloads.InFlightCount, assets.DownloadLimitCount, assets.DownloadLimitSpeedBytes / 1024));
#endif
        _downloader = downloads.CreateDownloader(_package, Bundle, OnDemandRetries, OnDemandTimeoutSeconds, isSmallMap ? 0 : assets.DownloadLimitSpeedBytes);
        _downloader.AddRef();
        _downloader.SendRequest();
        _step = Stage.WaitDownload;
    }

    private void WaitDownload()
    {
        if (_downloader is null || !_downloader.IsDone) return;
        var downloader = _downloader;
        _downloader = null;
        downloader.Release();
        if (downloader.Status != OperationStatus.Succeeded)
        {
            Fail($"bundle {Bundle.Name} could not be downloaded: {downloader.LastError}");
            return;
        }
        _path = _package.Cache.CachedFilePath(Bundle);
        _fromCache = true;
        _step = Stage.Open;
    }

    private void StartVerify()
    {
        var path = _path;
        var bundle = Bundle;
        _verify = Task.Run(() => FileHash.Check(path, bundle));
        _step = Stage.WaitVerify;
    }

    private void WaitVerify()
    {
        if (_verify is null) return;
        if (!_verify.IsCompleted)
        {
            // A synchronous completion cannot wait frames; it waits here instead.
            return;
        }
        var problem = _verify.IsFaulted ? _verify.Exception!.GetBaseException().Message : _verify.Result;
        _verify = null;
        if (problem is null)
        {
            _package.System.MarkVerified(_path);
            _step = Stage.Open;
            Step();
            return;
        }
        if (_fromCache && !_refetched && _package.PlayMode != ContentPlayMode.Offline)
        {
            _package.System.Log.Warning($"cached bundle {Bundle.Name} failed its check ({problem}); it is deleted and fetched again");
            File.Delete(_path);
            _refetched = true;
            _step = Stage.Download;
            return;
        }
        Fail($"bundle {Bundle.Name} failed its check: {problem}");
    }

    private void Open()
    {
        Archive = BundleArchive.Open(Bundle, _path, _package.Parameters?.DecryptionServices);
        _step = Stage.Done;
    }

    private void Fail(string error)
    {
        Error = error;
        Archive?.Dispose();
        Archive = null;
        _step = Stage.Done;
    }
}

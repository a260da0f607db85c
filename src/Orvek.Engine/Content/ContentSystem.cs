using Orvek.Engine.Core;
using System.Collections.Concurrent;

namespace Orvek.Engine.Content;

/// <summary>
/// The asset-bundle system: named packages over one cache and one HTTP client. Its per-frame
/// <see cref="Update"/> runs on the main thread and is where every completion and report is raised.
/// </summary>
public sealed class ContentSystem : IDisposable
{
    /// <summary>The update switch: while off, the per-frame update does nothing (running file workers carry on).</summary>
    public static bool enableUpdate = true;

    public const string UpdateHookName = "Content system";

    private readonly Dictionary<string, ContentPackage> _packages = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte> _verified = new(StringComparer.Ordinal);
    private readonly List<(HandleBase Handle, bool Succeeded, object? Asset, string Error)> _completions = [];
    private readonly bool _ownsHttp;

    public ContentSystem(ContentSystemOptions options)
    {
        Options = options;
        Log = new ContentLogger(options.Logger);
        Trust = new ContentTrust(options, Log);
        _ownsHttp = options.HttpClient is null;
        Http = options.HttpClient ?? new HttpClient(new SocketsHttpHandler { AutomaticDecompression = System.Net.DecompressionMethods.None })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
        Runner = new OperationRunner(options.Clock, options.OperationTimeSlice);
        Downloads = new DownloadSystem(this);
        Directory.CreateDirectory(options.CacheRoot);
    }

    /// <summary>The system the static entry points work on, set by <see cref="Initialize"/>.</summary>
    public static ContentSystem? Instance { get; private set; }

    public ContentSystemOptions Options { get; }

    public ContentPackage? DefaultPackage { get; private set; }

    public int DownloadsInFlight => Downloads.InFlightCount;

    internal ContentLogger Log { get; }

    internal ContentTrust Trust { get; }

    internal HttpClient Http { get; }

    internal OperationRunner Runner { get; }

    internal DownloadSystem Downloads { get; }

    public static ContentSystem Initialize(ContentSystemOptions options)
    {
        Instance?.Dispose();
        Instance = new ContentSystem(options);
        return Instance;
    }

    /// <summary>Stops every download and closes every bundle of the shared system.</summary>
    public static void Destroy()
    {
        Instance?.Dispose();
        Instance = null;
    }

    public ContentPackage CreatePackage(string packageName)
    {
        if (_packages.ContainsKey(packageName)) throw new InvalidOperationException($"package {packageName} already exists");
        var package = new ContentPackage(this, packageName);
        _packages.Add(packageName, package);
        return package;
    }

    public ContentPackage GetPackage(string packageName) =>
        TryGetPackage(packageName) ?? throw new KeyNotFoundException($"there is no package {packageName}");

    public ContentPackage? TryGetPackage(string packageName) => _packages.GetValueOrDefault(packageName);

    public bool ContainsPackage(string packageName) => _packages.ContainsKey(packageName);

    public void SetDefaultPackage(ContentPackage package) => DefaultPackage = package;

    /// <summary>The per-frame step: stall checks, operations within the time slice, then the completions of handles.</summary>
    public void Update()
    {
        if (!enableUpdate) return;
        Downloads.Update(Options.Clock.Now);
        Runner.Update();
        DrainCompletions();
    }

    /// <summary>Starts an operation of another layer; it is stepped each frame like the system's own.</summary>
    public T StartOperation<T>(T operation) where T : ContentOperation
    {
        Runner.Start(operation, this);
        return operation;
    }

    /// <summary>Runs <see cref="Update"/> every frame in the loop's content-system slot.</summary>
    public UpdateHook AttachTo(EngineLoop loop) => loop.AddUpdateHook(UpdateHookName, Update);

    public static DownloaderOperation CreateResourceDownloader(int downloadingMaxNumber, int failedTryAgain, int limitSpeedBytes) =>
        RequireDefault().CreateResourceDownloader(downloadingMaxNumber, failedTryAgain, 60, limitSpeedBytes);

    /// <summary>The patch download of one tag; its files have the short 10 s stall timeout.</summary>
    public static DownloaderOperation CreateResourceDownloader(string tag, int downloadingMaxNumber, int failedTryAgain, int limitSpeedBytes) =>
        RequireDefault().CreateResourceDownloader(tag, downloadingMaxNumber, failedTryAgain, 10, limitSpeedBytes);

    public static DownloaderOperation CreateResourceDownloader(string[] tags, int downloadingMaxNumber, int failedTryAgain, int limitSpeedBytes) =>
        RequireDefault().CreateResourceDownloader(tags, downloadingMaxNumber, failedTryAgain, 60, limitSpeedBytes);

    public static DownloaderOperation CreateResourceDownloader_Priority(int downloadingMaxNumber, int failedTryAgain, int limitSpeedBytes, IReadOnlyDictionary<string, bool> priorityDic) =>
        RequireDefault().CreateResourceDownloader_Priority(downloadingMaxNumber, failedTryAgain, 60, limitSpeedBytes, priorityDic);

    /// <summary>True once disposed: its operations are no longer stepped.</summary>
    internal bool IsDisposed { get; private set; }

    public void Dispose()
    {
        IsDisposed = true;
        Downloads.AbortAll();
        foreach (var package in _packages.Values) package.Shutdown();
        _packages.Clear();
        if (_ownsHttp) Http.Dispose();
    }

    internal bool IsVerifiedThisRun(string path) => _verified.ContainsKey(path);

    internal void MarkVerified(string path) => _verified[path] = 0;

    internal void CheckDownloadStalls() => Downloads.Update(Options.Clock.Now);

    internal void QueueCompletion(HandleBase handle)
    {
        var provider = handle.Provider!;
        _completions.Add((handle, provider.Status == OperationStatus.Succeeded, provider.Asset, provider.Error));
    }

    internal void QueueFailure(HandleBase handle, string error) => _completions.Add((handle, false, null, error));

    /// <summary>A synchronous completion raises the handle's own queued completion at once.</summary>
    internal void CompleteQueuedNow(HandleBase handle)
    {
        var index = _completions.FindIndex(c => c.Handle == handle);
        if (index < 0) return;
        var (_, succeeded, asset, error) = _completions[index];
        _completions.RemoveAt(index);
        handle.Complete(succeeded, asset, error);
    }

    private void DrainCompletions()
    {
        if (_completions.Count == 0) return;
        var batch = _completions.ToArray();
        _completions.Clear();
        foreach (var (handle, succeeded, asset, error) in batch)
        {
            // A failing completion ends only itself; the rest of the frame's completions still run.
            try
            {
                handle.Complete(succeeded, asset, error);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    private static ContentPackage RequireDefault() =>
        Instance?.DefaultPackage ?? throw new InvalidOperationException("there is no default content package");
}

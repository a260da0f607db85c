namespace Orvek.Engine.Content;

/// <summary>
/// The download of one bundle file. A worker task alone touches the request, the temporary file and the byte
/// counts; the main thread reads status, progress and the last error, runs the stall check and may abort.
/// The final status is set once, under a lock shared with the move into the cache.
/// </summary>
public abstract class FileDownloaderBase
{
    private readonly object _gate = new();
    private long _downloadedBytes;
    private int _status = (int)OperationStatus.None;
    private int _refCount;
    private long _lastProgressBytes;
    private double _lastProgressTime = double.NaN;
    private volatile CancellationTokenSource? _attempt;
    private volatile bool _isAbort;

    private protected FileDownloaderBase(BundleEntry bundle, int failedTryAgain, int timeout)
    {
        Bundle = bundle;
        FailedTryAgain = Math.Max(0, failedTryAgain);
        Timeout = Math.Max(1, timeout);
    }

    public BundleEntry Bundle { get; }

    /// <summary>Retries left.</summary>
    public int FailedTryAgain { get; private protected set; }

    public int Timeout { get; }

    /// <summary>The per-file speed limit in bytes per second the downloader was created with; below 1 none.</summary>
    public long LimitSpeedBytes { get; private protected init; }

    public OperationStatus Status => (OperationStatus)Volatile.Read(ref _status);

    public bool IsDone => Status is OperationStatus.Succeeded or OperationStatus.Failed;

    public volatile string LastError = "";

    public volatile int LastCode;

    public int RequestCount => Volatile.Read(ref _requestCount);

    private protected int _requestCount;

    public volatile string RequestUrl = "";

    public long DownloadedBytes => Interlocked.Read(ref _downloadedBytes);

    public float DownloadProgress => Bundle.Size <= 0 ? (IsDone ? 1f : 0f) : Math.Min(1f, (float)DownloadedBytes / Bundle.Size);

    internal int RefCount => Volatile.Read(ref _refCount);

    internal void AddRef() => Interlocked.Increment(ref _refCount);

    /// <summary>A job or load no longer needs the file; the download stops only when nobody does.</summary>
    internal void Release()
    {
        if (Interlocked.Decrement(ref _refCount) <= 0) Abort();
    }

    public abstract void SendRequest();

    /// <summary>Ends the download as failed with "user abort" unless it has already ended.</summary>
    public void Abort()
    {
        if (TrySetFinal(OperationStatus.Failed, "user abort", 0)) CancelWorker();
    }

    /// <summary>The stall check, called each frame on the main thread with the monotonic clock.</summary>
    public void CheckTimeout(double now)
    {
        if (_isAbort || IsDone) return;
        var bytes = DownloadedBytes;
        if (bytes != _lastProgressBytes || double.IsNaN(_lastProgressTime))
        {
            _lastProgressBytes = bytes;
            _lastProgressTime = now;
            return;
        }
        if (now - _lastProgressTime > Timeout)
        {
            Log?.Invoke(ContentLogLevel.Warning, "Web file request timeout : " + RequestUrl);
            _isAbort = true;
            try
            {
                _attempt?.Cancel();
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    internal Action<ContentLogLevel, string>? Log { get; set; }

    private protected CancellationTokenSource? WorkerCancellation { get; set; }

    /// <summary>Starts an attempt: resets the stall state and gives the attempt its own cancellation.</summary>
    private protected CancellationTokenSource BeginAttempt(CancellationToken worker)
    {
        var attempt = CancellationTokenSource.CreateLinkedTokenSource(worker);
        _attempt = attempt;
        _isAbort = false;
        _lastProgressTime = double.NaN;
        return attempt;
    }

    private protected bool WasStalled => _isAbort;

    private protected void SetDownloadedBytes(long value) => Interlocked.Exchange(ref _downloadedBytes, value);

    private protected void AddDownloadedBytes(long value) => Interlocked.Add(ref _downloadedBytes, value);

    private protected void MarkStarted() => Interlocked.CompareExchange(ref _status, (int)OperationStatus.Processing, (int)OperationStatus.None);

    /// <summary>Sets the final status if none was set; the action runs under the same lock before it (the cache move).</summary>
    private protected bool TrySetFinal(OperationStatus status, string error, int code, Action? beforeSucceeding = null)
    {
        lock (_gate)
        {
            if (IsDone) return false;
            beforeSucceeding?.Invoke();
            LastError = error;
            LastCode = code;
            Volatile.Write(ref _status, (int)status);
            return true;
        }
    }

    private void CancelWorker()
    {
        try
        {
            WorkerCancellation?.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }
}

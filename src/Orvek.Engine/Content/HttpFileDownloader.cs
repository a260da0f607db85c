/*
 * Downloads one bundle file over HTTP on a background task and puts it into the cache once it is
 * proven whole. SendRequest starts RunAsync, which repeats AttemptAsync until one succeeds, the
 * retries run out or the worker is cancelled. An attempt checks the response headers, lets
 * ReceiveAsync stream the body into the temporary file while hashing it, then compares size and
 * hash before MoveIntoCache. Failed attempts only leave their reason in LastError and LastCode
 * through Fail; RunAsync turns the last one into the final status. The temporary file's length is
 * the resume position, so what deletes or keeps it decides where the next attempt begins.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Security.Cryptography;

namespace Orvek.Engine.Content;

/// <summary>
/// The worker of every network file download. The whole-file kind starts each attempt from nothing; the
/// resumable kind keeps its temporary file and asks for the rest with a range request. With a speed limit the
/// worker reads limit ÷ 60 bytes per 16 ms step and sleeps out the rest of each second once its budget is used.
/// The file enters the cache only after its size and SHA-256 match the manifest.
/// </summary>
public abstract class HttpFileDownloader : FileDownloaderBase
{
    /// <summary>
    /// 16 ms expressed in TimeSpan ticks of 100 ns, which is 160,000.
    /// </summary>
    private const long StepTicks = TimeSpan.TicksPerMillisecond * 16;
    private const int UnthrottledBufferSize = 512 * 1024;

    private readonly DownloadContext _context;
    private readonly bool _resumable;

    /// <summary>
    /// A negative limit is stored as 0, which the receive loop treats as no limit.
    /// </summary>
    private protected HttpFileDownloader(DownloadContext context, BundleEntry bundle, int failedTryAgain, int timeout, long limitSpeedBytes, bool resumable)
        : base(bundle, failedTryAgain, timeout)
    {
        _context = context;
        _resumable = resumable;
        LimitSpeedBytes = Math.Max(0, limitSpeedBytes);
    }

    /// <summary>The read buffer: never empty, whatever the limit (a limit under 60 would otherwise stall for good).</summary>
    internal int BufferSize => LimitSpeedBytes >= 1 ? (int)Math.Clamp(LimitSpeedBytes / 60, 1, UnthrottledBufferSize) : UnthrottledBufferSize;

    public override void SendRequest()
    {
        // A second call, or one after the status has left None, does nothing, so one instance runs
        // at most one worker.
        if (Status != OperationStatus.None || WorkerCancellation is not null) return;
        MarkStarted();
        var cancellation = new CancellationTokenSource();
        WorkerCancellation = cancellation;
        _ = Task.Run(() => RunAsync(cancellation.Token));
    }

    /// <summary>
    /// With FailedTryAgain at 2 there are up to three attempts: the count is tested after a failure
    /// and lowered before the next try, so it goes 2, 1, 0 and the third failure is final.
    /// </summary>
    private async Task RunAsync(CancellationToken worker)
    {
        try
        {
            // Runs once, before any request, so a finished temporary file costs no network
            // traffic.
            if (_resumable && CheckTempFile()) return;
            while (!worker.IsCancellationRequested && !IsDone)
            {
                if (await AttemptAsync(worker) || IsDone) return;
                if (FailedTryAgain <= 0)
                {
                    var error = LastError;
                    // Logged here once, however many jobs and loads wait for this file.
                    if (TrySetFinal(OperationStatus.Failed, error, LastCode))
                        Log?.Invoke(ContentLogLevel.Error, $"Failed to download file : {Bundle.Name} : {error}");
                    return;
                }
                FailedTryAgain--;
                // Waiting on the worker's token lets an abort end the pause between attempts at
                // once.
                await Task.Delay(_context.RetryDelay, worker);
                Log?.Invoke(ContentLogLevel.Warning, "Try again download : " + RequestUrl);
            }
        }
        catch (OperationCanceledException) when (worker.IsCancellationRequested)
        {
            // Aborted: the status was set by Abort.
        }
        catch (Exception e)
        {
            if (TrySetFinal(OperationStatus.Failed, e.Message, 0))
                Log?.Invoke(ContentLogLevel.Error, $"Failed to download file : {Bundle.Name} : {e.Message}");
        }
    }

    /// <summary>A complete and correct temporary file from an earlier run goes straight into the cache.</summary>
    private bool CheckTempFile()
    {
        var info = new FileInfo(_context.TempPath);
        if (!info.Exists) return false;
        if (info.Length > Bundle.Size)
        {
            File.Delete(_context.TempPath);
            return false;
        }
        // A shorter file is left in place, because AttemptAsync resumes from its length.
        if (info.Length < Bundle.Size) return false;
        if (FileHash.Check(_context.TempPath, Bundle) is null)
        {
            SetDownloadedBytes(Bundle.Size);
            return MoveIntoCache();
        }
        // Full size but wrong content can never be completed by resuming: start again.
        File.Delete(_context.TempPath);
        return false;
    }

    /// <summary>
    /// Returns true when the file has reached the cache, and false after Fail has recorded why it
    /// did not, which lets RunAsync try again.
    /// </summary>
    private async Task<bool> AttemptAsync(CancellationToken worker)
    {
        var count = Interlocked.Increment(ref _requestCount);
        // Odd request counts use the main server and even ones the fallback, so successive
        // attempts alternate between the two.
        var url = count % 2 == 1 ? _context.MainUrl : _context.FallbackUrl;
        RequestUrl = url;
        using var attempt = BeginAttempt(worker);
        long existing = 0;
        // Bytes already on disk count as progress for the resumable kind; the whole-file kind
        // clears leftovers and starts at 0.
        if (_resumable && File.Exists(_context.TempPath)) existing = new FileInfo(_context.TempPath).Length;
        else DeleteTemp();
        SetDownloadedBytes(existing);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            // An open-ended range: with 400 bytes on disk the header asks for bytes=400-, meaning
            // everything from offset 400.
            if (existing >= 1) request.Headers.Range = new RangeHeaderValue(existing, null);
            // Returning as soon as the headers arrive leaves the body to be streamed, not gathered
            // in memory first.
            using var response = await _context.Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, attempt.Token);
            var code = (int)response.StatusCode;
            if (code >= 400)
            {
                // A resumable download keeps its partial file through an error response, unless
                // the code is one of those configured to clear it.
                Fail($"{code} {response.ReasonPhrase}", code, deleteTemp: !_resumable || _context.ClearFileResponseCodes.Contains(code));
                return false;
            }
            var append = false;
            if (existing >= 1)
            {
                if (code == 206)
                {
                    // Appending a part that starts elsewhere would corrupt the file. A missing
                    // Content-Range compares as null and is refused as well.
                    if (response.Content.Headers.ContentRange?.From != existing)
                    {
                        Fail("the server answered another range than the one asked for", code, deleteTemp: true);
                        return false;
                    }
                    append = true;
                }
                else
                {
                    // The server ignored the range and sends the whole file: start it again from byte 0.
                    existing = 0;
                    SetDownloadedBytes(0);
                }
            }
            var length = response.Content.Headers.ContentLength;
            // For a partial response Content-Length covers only the rest, hence the sum: 400 on
            // disk plus 600 announced must equal a manifest size of 1000. Without the header this
            // check is skipped and the count after receiving decides.
            if (length is { } known && existing + known != Bundle.Size)
            {
                Fail($"the server's file has {existing + known} bytes, the manifest {Bundle.Size}", code, deleteTemp: true);
                return false;
            }
            await ReceiveAsync(response, existing, append, attempt.Token);
            if (DownloadedBytes != Bundle.Size)
            {
                // The resumable kind keeps the short file, and its next attempt asks for the
                // remainder.
                Fail($"the connection ended after {DownloadedBytes} of {Bundle.Size} bytes", 0, deleteTemp: !_resumable);
                return false;
            }
            return !VerifyFailed() && MoveIntoCache();
        }
        catch (OperationCanceledException) when (!worker.IsCancellationRequested)
        {
            // Cancellation without the worker's token means the attempt was stopped by a time
            // limit, so it counts as a failure that may be retried. A real abort passes this
            // filter by and ends RunAsync.
            Fail(WasStalled ? "the download stalled" : "the request timed out", 0, deleteTemp: !_resumable);
            return false;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidDataException)
        {
            // Network, disk and data errors use up one attempt; other exceptions leave this method
            // and end the download in RunAsync without a retry.
            Fail(e.Message, 0, deleteTemp: !_resumable);
            return false;
        }
    }

    /// <summary>
    /// Set at the end of ReceiveAsync and read by VerifyFailed, so verification must follow a
    /// completed receive.
    /// </summary>
    private string? _receivedHash;

    private async Task ReceiveAsync(HttpResponseMessage response, long existing, bool append, CancellationToken token)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // Two buffers: while one is hashed and written on the pool, the next one is read from the network.
        var buffers = new[] { new byte[BufferSize], new byte[BufferSize] };
        // The manifest's hash covers the whole file, so a resumed download must feed the bytes on
        // disk into the hash before the new ones.
        if (append) HashExisting(hash, buffers[0]);
        using var readTimeout = CancellationTokenSource.CreateLinkedTokenSource(token);
        await using (var file = new FileStream(_context.TempPath, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read, 0))
        await using (var body = await response.Content.ReadAsStreamAsync(token))
        {
            var limit = LimitSpeedBytes;
            var windowStart = Stopwatch.GetTimestamp();
            // Starting at the resumed length keeps bytes from earlier attempts out of the first
            // second's budget.
            var windowBytes = existing;
            var pending = Task.CompletedTask;
            var current = 0;
            try
            {
                while (true)
                {
                    var stepStart = Stopwatch.GetTimestamp();
                    var buffer = buffers[current];
                    // Rearmed before each read, so the limit applies to waiting for the next bytes
                    // and not to the length of the whole transfer.
                    readTimeout.CancelAfter(TimeSpan.FromSeconds(Timeout));
                    var read = await body.ReadAsync(buffer, readTimeout.Token);
                    if (read == 0) break;
                    // The previous block must be finished first: this keeps hash and file in
                    // order, brings DownloadedBytes up to date and frees the other buffer for the
                    // next read.
                    await pending;
                    // Checked before the block is consumed, so excess bytes are never written to
                    // the file.
                    if (DownloadedBytes + read > Bundle.Size) throw new InvalidDataException($"the server sends more than the manifest's {Bundle.Size} bytes");
                    // Without a limit the block is consumed on the pool while the next read runs.
                    // With one it is consumed inline, so the budget test below already counts it.
                    pending = limit < 1 ? Task.Run(() => Consume(hash, file, buffer, read), token) : Consume(hash, file, buffer, read);
                    current ^= 1;
                    if (limit < 1) continue;
                    var now = Stopwatch.GetTimestamp();
                    // With a limit of 600,000 the buffer holds 10,000 bytes. If reads fill it, 59
                    // steps of 16 ms take about 944 ms, the sixtieth uses up the budget, and the
                    // other branch sleeps the remaining 56 ms or so.
                    if ((ulong)(DownloadedBytes - windowBytes) < (ulong)limit)
                    {
                        var wait = StepTicks - TicksBetween(stepStart, now);
                        if (wait > 0) await Task.Delay(TimeSpan.FromTicks(wait), token);
                    }
                    else
                    {
                        var wait = TimeSpan.TicksPerSecond - TicksBetween(windowStart, now);
                        // When the second is already over, one 16 ms step is still waited before a
                        // new window opens.
                        if (wait <= 0) wait = StepTicks;
                        windowBytes = DownloadedBytes;
                        await Task.Delay(TimeSpan.FromTicks(wait), token);
                        windowStart = Stopwatch.GetTimestamp();
                    }
                }
            }
            finally
            {
                // The file must not be closed under a write still running.
                try
                {
                    // On a normal end this also waits for the last block, without which the hash
                    // taken below would be incomplete. A write error surfaces here unless the
                    // attempt was cancelled.
                    await pending;
                }
                catch (Exception) when (token.IsCancellationRequested)
                {
                }
            }
        }
        // Lowercase hex, because VerifyFailed compares the text exactly with the manifest's.
        _receivedHash = Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private Task Consume(IncrementalHash hash, FileStream file, byte[] buffer, int count)
    {
        hash.AppendData(buffer, 0, count);
        file.Write(buffer, 0, count);
        AddDownloadedBytes(count);
        return Task.CompletedTask;
    }

    private void HashExisting(IncrementalHash hash, byte[] buffer)
    {
        using var existing = new FileStream(_context.TempPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        int read;
        while ((read = existing.Read(buffer, 0, buffer.Length)) > 0) hash.AppendData(buffer, 0, read);
    }

    private bool VerifyFailed()
    {
        if (_receivedHash == Bundle.Sha256) return false;
        Fail("the downloaded file's SHA-256 does not match the manifest", 0, deleteTemp: true);
        return true;
    }

    private bool MoveIntoCache()
    {
        // The move and the cache notice are handed over together with the Succeeded status. An
        // existing cache file is overwritten.
        TrySetFinal(OperationStatus.Succeeded, "", 0, () =>
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_context.CachePath)!);
            File.Move(_context.TempPath, _context.CachePath, overwrite: true);
            _context.OnCached(_context.CachePath);
        });
        return true;
    }

    /// <summary>
    /// Records the reason without ending the download; only RunAsync sets the failed status.
    /// </summary>
    private void Fail(string error, int code, bool deleteTemp)
    {
        LastError = error;
        LastCode = code;
        if (!deleteTemp) return;
        DeleteTemp();
        // The bytes went with the file: between attempts and after the last one they count for nothing.
        SetDownloadedBytes(0);
    }

    /// <summary>
    /// A file that cannot be deleted because of an IOException stays; a transfer that does not
    /// append truncates it through FileMode.Create.
    /// </summary>
    private void DeleteTemp()
    {
        try
        {
            if (File.Exists(_context.TempPath)) File.Delete(_context.TempPath);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Stopwatch timestamps have their own frequency, so they are converted to TimeSpan ticks to be
    /// comparable with StepTicks.
    /// </summary>
    private static long TicksBetween(long from, long to) => Stopwatch.GetElapsedTime(from, to).Ticks;
}

/*
 * Covers the life of a downloaded file: fetch, retry, resume, hash check and entry into the cache.
 * Each test publishes bundles, usually plants a fault on one of them, runs a job to its end and
 * then compares the job's status with the server's request log and the files on disk. The log
 * shows how a result was reached, such as a resumed range or a second host, which the status alone
 * would hide. Cached files are named by SHA-256, and a partial file lives in a separate temp
 * folder until it is complete.
 */
using Orvek.Engine.Core;
using System.Security.Cryptography;
using Orvek.DevServer;
using Orvek.Engine.Content;

namespace Orvek.Engine.Tests.Content;

public sealed class DownloaderTests
{
    /// <summary>
    /// Runs a job over all missing bundles, four at a time with a timeout of 10. It returns when
    /// the job is done, whether it succeeded or failed, so callers must check the status
    /// themselves.
    /// </summary>
    private static DownloaderOperation RunAll(ContentSystem system, ContentPackage package, int retries = 3, int limit = 0)
    {
        var job = package.CreateResourceDownloader(4, retries, 10, limit);
        job.BeginDownload();
        ContentTestBed.Pump(system, () => job.IsDone);
        return job;
    }

    [Fact]
    public async Task A_fresh_cache_downloads_every_bundle_and_a_second_start_finds_nothing_to_fetch()
    {
        await using var bed = await ContentTestBed.CreateAsync();
        var built = bed.Publish();
        var first = bed.NewSystem();
        var package = bed.StartPackage(first);
        var job = package.CreateResourceDownloader(4, 3, 10, 0);
        // The totals are already known when the job is created, before BeginDownload.
        Assert.Equal(3, job.TotalDownloadCount);
        Assert.Equal(built.Manifest.Bundles.Sum(b => b.Size), job.TotalDownloadBytes);
        var progress = new List<(int Count, long Bytes)>();
        var started = new List<string>();
        // Stays null if the finish callback never runs, so Assert.True fails in that case too.
        bool? finished = null;
        job.ProgressReport = (_, count, _, bytes) => progress.Add((count, bytes));
        job.FileStartReport = (name, _) => started.Add(name);
        job.FinishReport = ok => finished = ok;
        job.BeginDownload();
        ContentTestBed.Pump(first, () => job.IsDone);

        Assert.Equal(OperationStatus.Succeeded, job.Status);
        Assert.True(finished);
        // Files start in reverse manifest order, and the concurrency of 4 lets all three start
        // without waiting for each other.
        Assert.Equal(new[] { "ui", "map", "js" }, started);
        // The last progress report must reach the full totals, so a progress bar fed from it ends
        // at 100 percent.
        Assert.Equal((3, job.TotalDownloadBytes), progress[^1]);
        foreach (var bundle in built.Manifest.Bundles)
        {
            var cached = Path.Combine(bed.CacheRoot, ContentTestBed.PackageName, "files", bundle.Sha256 + ".bundle");
            // Hashes the bytes on disk again, so the file name alone is not taken as proof of the
            // content.
            Assert.Equal(bundle.Sha256, Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(cached))));
        }
        // Disposed before a second system opens the same cache folder.
        first.Dispose();

        // Cleared so that the final empty-log check covers only the second start.
        bed.Server.ClearRequests();
        var second = bed.NewSystem();
        var again = second.CreatePackage(ContentTestBed.PackageName);
        // Only initialization runs here, with no version request or manifest update. The version
        // and the asset must therefore come from the manifest and bundles saved by the first run.
        var init = again.InitializeAsync(new HostParameters { RemoteServices = bed.Remote });
        ContentTestBed.Pump(second, () => init.IsDone);
        Assert.Equal("1.0.0", again.GetPackageVersion());
        Assert.Equal(0, again.CreateResourceDownloader(4, 3, 10, 0).TotalDownloadCount);
        var text = again.LoadAssetAsync<TextAsset>("Js/bundle.js");
        ContentTestBed.Pump(second, () => text.IsDone);
        Assert.Equal("require('x'); // 中文", text.GetAssetObject<TextAsset>()!.Text);
        Assert.Empty(bed.Server.Requests);
    }

    [Fact]
    public async Task A_dropped_large_file_resumes_from_the_first_missing_byte()
    {
        await using var bed = await ContentTestBed.CreateAsync();
        // Well above the 64 KiB threshold set below, so this bundle takes the resumable path.
        bed.Write("big/blob.bytes", RandomNumberGenerator.GetBytes(300_000));
        var built = bed.Publish();
        var big = built.Manifest.FindBundle("big")!;
        const long dropAt = 100_000;
        // The connection breaks once, after 100,000 bytes; the retry is served normally.
        bed.Server.AddFault(new DevServerFault { PathContains = big.FileName, DropAfterBytes = dropAt, Times = 1 });
        var system = bed.NewSystem(resumeThreshold: 64 * 1024);
        var package = bed.StartPackage(system);

        var job = RunAll(system, package);

        // Passing job.Error as the message makes a failed run say why.
        Assert.True(job.Status == OperationStatus.Succeeded, job.Error);
        var requests = bed.Server.Requests.Where(r => r.Path.EndsWith(big.FileName, StringComparison.Ordinal)).ToList();
        Assert.Equal(2, requests.Count);
        Assert.Null(requests[0].Range);
        // Range offsets start at 0, so the 100,000 bytes received are 0 to 99,999 and the next one
        // needed is 100,000. Status 206 shows that the server sent only the remainder.
        Assert.Equal($"bytes={dropAt}-", requests[1].Range);
        Assert.Equal(206, requests[1].Status);
        var cached = File.ReadAllBytes(Path.Combine(bed.CacheRoot, ContentTestBed.PackageName, "files", big.Sha256 + ".bundle"));
        Assert.Equal(big.Sha256, Convert.ToHexStringLower(SHA256.HashData(cached)));
    }

    /// <summary>
    /// A job makes one attempt plus its retries. Two failures with 3 retries succeed on the third
    /// request; four failures use up all 4 attempts and the job fails.
    /// </summary>
    [Theory]
    [InlineData(2, 3, true)]
    [InlineData(4, 3, false)]
    public async Task Failed_requests_are_retried_until_the_retries_run_out(int failures, int retries, bool succeeds)
    {
        await using var bed = await ContentTestBed.CreateAsync();
        var built = bed.Publish();
        var js = built.Manifest.FindBundle("js")!;
        bed.Server.AddFault(new DevServerFault { PathContains = js.FileName, FailStatus = 503, Times = failures });
        var system = bed.NewSystem();
        var package = bed.StartPackage(system);
        var errors = new List<(string Bundle, string Error)>();
        var job = package.CreateResourceDownloader("InApk", 4, retries, 10, 0);
        job.ErrorReport = (bundle, error) => errors.Add((bundle, error));
        job.BeginDownload();
        ContentTestBed.Pump(system, () => job.IsDone);

        Assert.Equal(succeeds ? OperationStatus.Succeeded : OperationStatus.Failed, job.Status);
        // The smaller of two counts: the attempts needed to get past the failures, and the
        // attempts allowed. That is min(3, 4) = 3 for the first row and min(5, 4) = 4 for the
        // second.
        Assert.Equal(Math.Min(failures + 1, retries + 1), bed.Server.Requests.Count(r => r.Path.EndsWith(js.FileName, StringComparison.Ordinal)));
        if (succeeds)
        {
            Assert.Empty(errors);
        }
        else
        {
            Assert.Equal("Failed to download file : js", job.Error);
            // The callback gets the HTTP reason once, after the last attempt, while job.Error
            // names only the bundle. Failures that a retry recovers from are not reported at all,
            // as the empty list above shows.
            Assert.Equal(("js", "503 Service Unavailable"), Assert.Single(errors));
        }
    }

    [Fact]
    public async Task Requests_alternate_between_the_main_and_the_fallback_host()
    {
        await using var bed = await ContentTestBed.CreateAsync();
        var js = bed.Publish().Manifest.FindBundle("js")!;
        // The fault matches on the file name, which is the same on both hosts, so three failures
        // in a row carry over from one host to the other.
        bed.Server.AddFault(new DevServerFault { PathContains = js.FileName, FailStatus = 500, Times = 3 });
        var system = bed.NewSystem();
        var package = bed.StartPackage(system);

        Assert.Equal(OperationStatus.Succeeded, RunAll(system, package, retries: 5).Status);

        // Both hosts are served by the same dev server, and only the path prefix tells them apart.
        // Three failures and one success make four requests, beginning with the main host.
        var hosts = bed.Server.Requests.Where(r => r.Path.EndsWith(js.FileName, StringComparison.Ordinal))
            .Select(r => r.Path.StartsWith("/mirror/", StringComparison.Ordinal) ? "fallback" : "main");
        Assert.Equal(["main", "fallback", "main", "fallback"], hosts);
    }

    /// <summary>
    /// The text only labels the row in the test output. No path is set here because the bundle's
    /// file name is not known until the test has published it.
    /// </summary>
    public static TheoryData<string, DevServerFault, bool> BodyFaults() => new()
    {
        { "tampered once, then good", new DevServerFault { TamperBody = true, Times = 1 }, true },
        { "always tampered", new DevServerFault { TamperBody = true }, false },
        { "reply without a length", new DevServerFault { Chunked = true }, true },
        { "dropped, then the range ignored", new DevServerFault { DropAfterBytes = 70_000, Times = 1 }, true },
    };

    [Theory]
    [MemberData(nameof(BodyFaults))]
    public async Task Every_file_is_checked_against_the_manifest_before_it_enters_the_cache(string _, DevServerFault fault, bool succeeds)
    {
        await using var bed = await ContentTestBed.CreateAsync();
        bed.Write("big/blob.bytes", RandomNumberGenerator.GetBytes(200_000));
        var big = bed.Publish().Manifest.FindBundle("big")!;
        // Copies the row's fault with the path filled in, which also leaves the shared row data
        // unchanged.
        bed.Server.AddFault(new DevServerFault
        {
            PathContains = big.FileName, TamperBody = fault.TamperBody, Chunked = fault.Chunked, DropAfterBytes = fault.DropAfterBytes, Times = fault.Times,
        });
        // Added after the drop fault, which takes the first request, so this one applies to the
        // retry: it asks for a range and gets the whole file.
        if (fault.DropAfterBytes is not null) bed.Server.AddFault(new DevServerFault { PathContains = big.FileName, IgnoreRange = true, Times = 1 });
        var system = bed.NewSystem(resumeThreshold: 64 * 1024);
        var package = bed.StartPackage(system);

        // Two retries are enough for one bad reply, but a body that is tampered with every time
        // fails all three attempts.
        var job = RunAll(system, package, retries: 2);

        Assert.Equal(succeeds ? OperationStatus.Succeeded : OperationStatus.Failed, job.Status);
        var cached = Path.Combine(bed.CacheRoot, ContentTestBed.PackageName, "files", big.Sha256 + ".bundle");
        // A file that fails the hash check must not appear under its cache name, where later loads
        // would take it as good.
        Assert.Equal(succeeds, File.Exists(cached));
        if (succeeds) Assert.Equal(big.Sha256, Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(cached))));
        if (fault.DropAfterBytes is not null)
        {
            var second = bed.Server.Requests.Where(r => r.Path.EndsWith(big.FileName, StringComparison.Ordinal)).ElementAt(1);
            // The retry asks for byte 70,000 onwards but gets status 200, a body starting at byte
            // 0. Appending it would corrupt the file, so the matching hash above proves that the
            // download began again from the start.
            Assert.Equal(("bytes=70000-", 200), (second.Range, second.Status));
        }
    }

    [Fact]
    public async Task A_stalled_download_is_aborted_after_its_timeout_and_tried_again()
    {
        await using var bed = await ContentTestBed.CreateAsync();
        var js = bed.Publish().Manifest.FindBundle("js")!;
        bed.Server.AddFault(new DevServerFault { PathContains = js.FileName, StallAfterBytes = 10, Times = 1 });
        // Timeouts follow this clock and not real time, so the test decides when the 10 seconds
        // have passed.
        var clock = new ManualClock();
        var system = bed.NewSystem(clock);
        var package = bed.StartPackage(system);
        var job = package.CreateResourceDownloader("InApk", 1, 2, 10, 0);
        job.BeginDownload();
        // Also stops when the job ends early, so that a failure shows up in the assertion below.
        ContentTestBed.Pump(system, () => job.CurrentDownloadBytes >= 10 || job.IsDone);
        // Real time passes while the manual clock stands still, so the job must not time out yet.
        Thread.Sleep(100);
        system.Update();
        Assert.False(job.IsDone);

        // 11 is just past the timeout of 10. The stall applies once, so the retry goes through.
        clock.Advance(11);
        ContentTestBed.Pump(system, () => job.IsDone);

        Assert.Equal(OperationStatus.Succeeded, job.Status);
        Assert.Contains(bed.Logs, l => l.Text.StartsWith("Web file request timeout : ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The flag overrides the length: when it is set, the left-over file has the full size and one
    /// wrong byte, and leftOver is not used. The other row leaves the first 80,000 good bytes.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(80_000, false)]
    public async Task A_left_over_temporary_file_is_resumed_or_thrown_away_but_never_sticks(int leftOver, bool fullSizeWrongContent)
    {
        await using var bed = await ContentTestBed.CreateAsync();
        var blob = RandomNumberGenerator.GetBytes(200_000);
        bed.Write("big/blob.bytes", blob);
        var big = bed.Publish().Manifest.FindBundle("big")!;
        // Taken from the published bundle and not from the blob, because the partial file must
        // match the bytes that the server will send.
        var stored = File.ReadAllBytes(Path.Combine(bed.PublishedFolder, big.FileName));
        var temp = Path.Combine(bed.CacheRoot, ContentTestBed.PackageName, "temp", big.Sha256 + ".part");
        Directory.CreateDirectory(Path.GetDirectoryName(temp)!);
        var partial = fullSizeWrongContent ? stored.ToArray() : stored[..leftOver];
        // Flipping all bits of the last byte always changes it, so the length is right and the
        // hash is wrong.
        if (fullSizeWrongContent) partial[^1] ^= 0xFF;
        File.WriteAllBytes(temp, partial);
        var system = bed.NewSystem(resumeThreshold: 64 * 1024);
        var package = bed.StartPackage(system);

        var job = RunAll(system, package, retries: 1);

        Assert.True(job.Status == OperationStatus.Succeeded, job.Error);
        // A single request in both cases: the bad full-size file is discarded before anything is
        // sent, and so costs no attempt.
        var request = Assert.Single(bed.Server.Requests, r => r.Path.EndsWith(big.FileName, StringComparison.Ordinal));
        // The discarded file leads to a plain request without a range, and the good partial one to
        // bytes=80000-.
        Assert.Equal(fullSizeWrongContent ? null : $"bytes={leftOver}-", request.Range);
        Assert.False(File.Exists(temp));
    }
}

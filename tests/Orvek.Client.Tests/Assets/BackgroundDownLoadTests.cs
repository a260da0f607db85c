/*
 * Tests the background downloader in two ways. Steered gives it a job that is never begun, so that
 * UpdateProgress can be called with chosen numbers to check the speed limit and the report text.
 * The other tests call Begin against the bed's server, where Recorder collects the codes (1
 * started, 0 finished, 2 failed) and the progress lines. Some of them throttle a bundle on the
 * server, so that a job is still running when it is paused, cancelled or replaced.
 */
using Orvek.Client.Assets;
using Orvek.DevServer;
using Orvek.Engine.Content;
using Orvek.Engine.Core;

namespace Orvek.Client.Tests.Assets;

[Collection("Engine")]
public sealed class BackgroundDownLoadTests
{
    private sealed class Recorder
    {
        public List<int> Codes { get; } = new();

        public List<string> Reports { get; } = new();

        public List<string[]> PendingAtStart { get; } = new();

        public BackgroundDownLoad Attach(BackgroundDownLoad downloader)
        {
            downloader.filishCallback = code =>
            {
                Codes.Add(code);
                // The list is reversed because the job takes bundles from its end, so the snapshot
                // reads in starting order. Job must already be set when code 1 arrives.
                if (code == 1) PendingAtStart.Add(downloader.Job!.PendingBundles.Select(b => b.Name).Reverse().ToArray());
            };
            downloader.progressCallback = (size, speed, percent, ratio) => Reports.Add($"{size} {speed} {percent} {ratio}");
            return downloader;
        }
    }

    private static async Task<PatchBed> Bed(string? priority = null)
    {
        var bed = await PatchBed.CreateAsync();
        // The priority list is a file of the package, its names separated by bars, so it has to be
        // written before Publish.
        if (priority is not null) bed.Write("priority_bundle", priority);
        bed.Publish("1.0.1");
        bed.StartPackage("1.0.1");
        return bed;
    }

    /// <summary>A job over the package's missing files, in the slot, for the adaptation on the engine's clock.</summary>
    private static (BackgroundDownLoad Downloader, DownloaderOperation Job) Steered(PatchBed bed)
    {
        var downloader = new BackgroundDownLoad
        {
            limitTotalSpeedBytes = BackgroundDownLoad.TotalSpeedBudget,
            limitSpeedBytes = BackgroundDownLoad.TotalSpeedBudget / 2,
        };
        var job = ContentSystem.CreateResourceDownloader(2, 3, downloader.limitSpeedBytes);
        // UpdateProgress changes the limit of the job in this slot, so the tests can read the
        // outcome from the returned job.
        downloader.Job = job;
        return (downloader, job);
    }

    [Theory]
    [InlineData(500000L, 1363148)]
    [InlineData(1260747L, 1363148)]
    [InlineData(1260748L, 777)]
    [InlineData(1400000L, 777)]
    [InlineData(1465548L, 777)]
    [InlineData(1465549L, 681574)]
    [InlineData(2000000L, 681574)]
    [InlineData(5_000_000_000L, 681574)]
    public async Task One_sample_steers_the_per_file_limit(long sampleBytes, int expectedLimit)
    {
        await using var bed = await Bed();
        var (downloader, job) = Steered(bed);
        // 777 is a marker that no adjustment produces, so finding it again means the limit was not
        // touched.
        job.LimitSpeedBytes = 777;
        downloader.UpdateProgress(4, 1, 10_000_000_000L, sampleBytes);
        Assert.Equal(expectedLimit, job.LimitSpeedBytes);
        Assert.Equal(sampleBytes, downloader.DownLoadSize);
    }

    [Fact]
    public async Task At_most_one_report_per_second_and_each_sample_counts_the_bytes_since_the_last()
    {
        await using var bed = await Bed();
        var (downloader, job) = Steered(bed);
        var recorder = new Recorder();
        recorder.Attach(downloader);

        downloader.UpdateProgress(10, 0, 10 * 1048576L, 0);
        bed.Engine.StepSeconds(0.3);
        downloader.UpdateProgress(10, 1, 10 * 1048576L, 1048576);
        bed.Engine.StepSeconds(0.3);
        downloader.UpdateProgress(10, 2, 10 * 1048576L, 2000000);
        bed.Engine.StepSeconds(0.3);
        bed.Engine.StepSeconds(0.2);
        // At 1.1 seconds this is the first call past the gate. The calls at 0.3 and 0.6 neither
        // reported nor moved the sample base, so the speed counts the full 2500000 bytes since
        // zero, 2.38MB, and is not divided by the 1.1 seconds. The percentage goes by files: 3 of
        // 10 is 30.00%.
        downloader.UpdateProgress(10, 3, 10 * 1048576L, 2500000);
        // Past the second, not on it: the clock stands wherever the set-up's frames left it, and a report
        // exactly one second on falls either side of the gate by a rounding of the game's float time.
        bed.Engine.StepSeconds(1.05);
        // The byte count drops from 2500000 to 2400000, and the negative difference is shown as
        // 0B/s. A sample of zero lies below the band, which explains the raised limit checked at
        // the end.
        downloader.UpdateProgress(10, 4, 10 * 1048576L, 2400000);

        Assert.Equal(
            ["0B/10.00MB 0B/s 0.00% 0", "2.38MB/10.00MB 2.38MB/s 30.00% 0.3", "2.29MB/10.00MB 0B/s 40.00% 0.4"],
            recorder.Reports);
        Assert.Equal(1363148, job.LimitSpeedBytes);
    }

    [Fact]
    public async Task A_download_against_the_server_reports_1_then_progress_then_0_and_priority_bundles_start_first()
    {
        await using var bed = await Bed(priority: "extra|cfg");
        var recorder = new Recorder();
        var downloader = recorder.Attach(new BackgroundDownLoad());

        downloader.Begin();
        bed.StepUntil(() => recorder.Codes.Contains(0));

        Assert.Equal([1, 0], recorder.Codes);
        // Named bundles first (in reverse manifest order), then the others in manifest order; the list itself came with its load.
        Assert.Equal(["extra", "cfg", "js", "ui"], recorder.PendingAtStart[0]);
        Assert.StartsWith("0B/", recorder.Reports[0], StringComparison.Ordinal);
        Assert.EndsWith(" 0B/s 0.00% 0", recorder.Reports[0], StringComparison.Ordinal);
        Assert.Contains("后台资源下载完毕!", bed.Lines(LogSeverity.Log));

        downloader.Begin();
        bed.StepUntil(() => recorder.Codes.Count == 3);
        // With nothing left to fetch, Begin reports 0 directly, without a 1 before it.
        Assert.Equal(0, recorder.Codes[2]);
        Assert.Contains("没有下载的资源!", bed.Lines(LogSeverity.Log));
    }

    [Fact]
    public async Task Cancel_fails_the_job_with_2_and_keeps_the_pause_flag()
    {
        await using var bed = await Bed();
        // The slow bundle keeps the job running long enough to be paused, resumed and cancelled.
        bed.Server.AddFault(new DevServerFault { PathContains = "extra_", ThrottleBytesPerSecond = 1000 });
        var recorder = new Recorder();
        var downloader = recorder.Attach(new BackgroundDownLoad());
        // There is no job yet, so this sets just the flag, which Begin then clears.
        downloader.PauseDownload();
        Assert.True(downloader.isPause);

        downloader.Begin();
        Assert.False(downloader.isPause);
        bed.StepUntil(() => recorder.Codes.Count == 1);
        downloader.PauseDownload();
        Assert.True(downloader.Job!.IsPaused);
        downloader.ResumeDownload();
        downloader.PauseDownload();
        downloader.CancelDownload();
        bed.StepUntil(() => recorder.Codes.Count == 2);

        Assert.Equal([1, 2], recorder.Codes);
        // CancelDownload ends the job but leaves the flag from the last pause; a new Begin is what
        // resets it.
        Assert.True(downloader.isPause);
        Assert.Contains("后台资源下载失败!", bed.Lines(LogSeverity.Log));
    }

    [Fact]
    public async Task Beginning_again_while_a_job_runs_drops_the_old_one_silently()
    {
        await using var bed = await Bed();
        // Times = 1 slows down a single request, so the first job hangs on it while the second one
        // can finish at normal speed.
        bed.Server.AddFault(new DevServerFault { PathContains = "extra_", ThrottleBytesPerSecond = 2000, Times = 1 });
        var recorder = new Recorder();
        var downloader = recorder.Attach(new BackgroundDownLoad());

        downloader.Begin();
        bed.StepUntil(() => recorder.Codes.Count == 1);
        var first = downloader.Job!;
        downloader.Begin();
        bed.StepUntil(() => recorder.Codes.Contains(0));

        Assert.True(first.IsDone);
        Assert.Equal(OperationStatus.Failed, first.Status);
        // The replaced job ends as failed, yet no 2 appears: each Begin gives a 1, and the second
        // job alone reports its end.
        Assert.Equal([1, 1, 0], recorder.Codes);
        Assert.NotSame(first, downloader.Job);
    }
}

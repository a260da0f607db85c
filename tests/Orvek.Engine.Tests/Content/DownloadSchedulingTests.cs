/*
 * Checks the order, sharing, pausing, cancelling and throttling of bundle downloads against a
 * local server that can be told to stall. A typical test creates a bed, publishes its content,
 * builds a content system and starts a package on it. Nothing moves until the system is updated,
 * so the tests set up jobs and callbacks first and then pump until a condition holds. Faults must
 * be registered before the request they are meant to hit. The last test needs none of this and
 * looks only at a constructor's clamping.
 */
using Orvek.DevServer;
using Orvek.Engine.Content;

namespace Orvek.Engine.Tests.Content;

public sealed class DownloadSchedulingTests
{
    /// <summary>
    /// Empties the bed's stock content and leaves four one-file folders, each of which is published
    /// as a bundle named after its folder. It must finish before Publish, which the caller does
    /// itself.
    /// </summary>
    private static async Task<ContentTestBed> FourBundlesAsync()
    {
        var bed = await ContentTestBed.CreateAsync();
        // The entries are directories despite the variable name, and the recursive flag is needed
        // because they still hold files.
        foreach (var file in Directory.GetDirectories(bed.SourceFolder)) Directory.Delete(file, true);
        File.Delete(Path.Combine(bed.SourceFolder, "content.json"));
        foreach (var name in new[] { "a", "b", "c", "d" }) bed.Write(name + "/x.txt", name);
        return bed;
    }

    /// <summary>
    /// With a concurrency of 1 the files start one after another, so the order is repeatable.
    /// Naming b and d gives d, b and then the rest forwards as a, c. An empty priority set gives a,
    /// b, c, d, while the plain downloader used for null runs backwards from d to a.
    /// </summary>
    [Theory]
    [InlineData("b,d", "d,b,a,c")]
    [InlineData("", "a,b,c,d")]
    [InlineData(null, "d,c,b,a")]
    public async Task Priority_bundles_start_first_and_the_rest_follow_in_manifest_order(string? priority, string expectedStart)
    {
        await using var bed = await FourBundlesAsync();
        bed.Publish();
        var system = bed.NewSystem();
        var package = bed.StartPackage(system);

        // Null and the empty string are different cases: null picks the plain downloader, and the
        // empty string picks the priority one with no names. RemoveEmptyEntries matters here,
        // since splitting an empty string would otherwise yield one key with an empty name.
        var job = priority is null
            ? package.CreateResourceDownloader(1, 1, 60, 0)
            : package.CreateResourceDownloader_Priority(1, 1, 60, 0, priority.Split(',', StringSplitOptions.RemoveEmptyEntries).ToDictionary(n => n, _ => true));
        var started = new List<string>();
        // Hooked up before BeginDownload so that the first start cannot be missed.
        job.FileStartReport = (name, _) => started.Add(name);
        job.BeginDownload();
        ContentTestBed.Pump(system, () => job.IsDone);

        Assert.Equal(expectedStart, string.Join(",", started));
    }

    [Fact]
    public async Task A_bundle_already_on_the_device_is_never_listed_even_when_named_as_priority()
    {
        await using var bed = await FourBundlesAsync();
        bed.Publish();
        var system = bed.NewSystem();
        var package = bed.StartPackage(system);
        // An on-demand load brings bundle b into the cache before the job is created, so the job
        // has only a, c and d left to fetch.
        var load = package.LoadAssetAsync<TextAsset>("b/x.txt");
        ContentTestBed.Pump(system, () => load.IsDone);

        var job = package.CreateResourceDownloader_Priority(1, 1, 60, 0, new Dictionary<string, bool> { ["b"] = true });

        // The list reads d, c, a although an empty priority set starts files as a, b, c, d in the
        // theory above, so pending order is the reverse of start order.
        Assert.Equal(["d", "c", "a"], job.PendingBundles.Select(b => b.Name));
    }

    [Fact]
    public async Task A_paused_job_starts_no_file_until_resumed_and_a_cancelled_job_ends_failed()
    {
        await using var bed = await ContentTestBed.CreateAsync();
        bed.Publish();
        var system = bed.NewSystem();
        var package = bed.StartPackage(system);
        var job = package.CreateResourceDownloader(1, 1, 60, 0);
        var started = 0;
        job.FileStartReport = (_, _) => started++;
        // Pausing comes before BeginDownload, so there is no moment in which a file could start.
        job.PauseDownload();
        job.BeginDownload();
        // An absence has no condition to pump for, so a fixed run of updates with short sleeps
        // gives a wrongly started file time to show up.
        for (var i = 0; i < 20; i++)
        {
            system.Update();
            Thread.Sleep(2);
        }
        Assert.Equal(0, started);

        job.ResumeDownload();
        ContentTestBed.Pump(system, () => job.IsDone);
        // Three is the number of bundles in the stock content: js, map and ui.
        Assert.Equal((OperationStatus.Succeeded, 3), (job.Status, started));

        // A second system on the same cache folder, so version 1.0.0 needs no downloads and only
        // the new bundle is left for the job.
        var stalled = bed.NewSystem();
        var other = stalled.CreatePackage(ContentTestBed.PackageName);
        var init = other.InitializeAsync(new HostParameters { RemoteServices = bed.Remote });
        ContentTestBed.Pump(stalled, () => init.IsDone);
        // Everything of 1.0.0 is cached now; a new bundle whose reply stalls keeps one file in flight.
        bed.Write("extra/e.txt", "e");
        var v2 = bed.Publish("1.0.1");
        var extra = v2.Manifest.FindBundle("extra")!;
        bed.Server.AddFault(new DevServerFault { PathContains = extra.FileName, StallAfterBytes = 0 });
        var update = other.UpdatePackageManifestAsync("1.0.1");
        ContentTestBed.Pump(stalled, () => update.IsDone);
        var cancelled = other.CreateResourceDownloader(1, 1, 60, 0);
        // Nullable, so that a callback that never ran (null) can be told from one that reported
        // failure (false).
        bool? finished = null;
        cancelled.FinishReport = ok => finished = ok;
        cancelled.BeginDownload();
        // Waits for the request to be running, so that the cancel hits a live transfer and not a
        // queued one.
        ContentTestBed.Pump(stalled, () => stalled.DownloadsInFlight == 1);

        cancelled.CancelDownload();
        // Both conditions are needed: the job ending does not by itself show that its transfer has
        // been let go.
        ContentTestBed.Pump(stalled, () => cancelled.IsDone && stalled.DownloadsInFlight == 0);

        Assert.Equal((OperationStatus.Failed, "user abort", (bool?)false), (cancelled.Status, cancelled.Error, finished));
    }

    [Fact]
    public async Task A_file_shared_by_two_jobs_keeps_downloading_when_one_job_is_cancelled()
    {
        await using var bed = await ContentTestBed.CreateAsync();
        var js = bed.Publish().Manifest.FindBundle("js")!;
        // The reply sends 5 bytes and then rests for 400 ms, which leaves a window to cancel one
        // job while the file is incomplete.
        bed.Server.AddFault(new DevServerFault { PathContains = js.FileName, StallAfterBytes = 5, StallFor = TimeSpan.FromMilliseconds(400), Times = 1 });
        var system = bed.NewSystem();
        var package = bed.StartPackage(system);
        // Both jobs have zero retries, so if the cancel broke the shared transfer the second job
        // would fail and not quietly start over.
        var first = package.CreateResourceDownloader("InApk", 1, 0, 60, 0);
        var second = package.CreateResourceDownloader("InApk", 1, 0, 60, 0);
        first.BeginDownload();
        second.BeginDownload();
        // Bytes seen by both jobs show that both are attached to the transfer before one of them
        // leaves it.
        ContentTestBed.Pump(system, () => first.CurrentDownloadBytes > 0 && second.CurrentDownloadBytes > 0);

        first.CancelDownload();
        ContentTestBed.Pump(system, () => second.IsDone);

        Assert.Equal((OperationStatus.Failed, OperationStatus.Succeeded), (first.Status, second.Status));
        // One request in total proves that the second job kept the running transfer and made none
        // of its own.
        Assert.Single(bed.Server.Requests, r => r.Path.EndsWith(js.FileName, StringComparison.Ordinal));
    }

    [Fact]
    public async Task On_demand_loads_wait_for_the_download_count_limit_except_small_map_bundles()
    {
        await using var bed = await ContentTestBed.CreateAsync();
        var ui = bed.Publish().Manifest.FindBundle("ui")!;
        // The ui reply never delivers a byte, so its load holds the only download slot for the
        // rest of the test.
        bed.Server.AddFault(new DevServerFault { PathContains = ui.FileName, StallAfterBytes = 0 });
        var system = bed.NewSystem();
        var package = bed.StartPackage(system);
        package.MaxDownloadCount = 1;
        package.SingleDownloadSpeed = 256;
        var blocker = package.CreateResourceDownloader(new[] { "none" }, 1, 0, 60, 0);
        var job = package.CreateResourceDownloader(1, 0, 60, 0);
        job.PauseDownload();
        var uiLoad = package.LoadAssetAsync<TemplateAsset>("ui/HotFix.template.json");
        // The slot must be taken before the next loads are asked for, or one of them could get it
        // instead.
        ContentTestBed.Pump(system, () => system.DownloadsInFlight == 1);

        var normal = package.LoadAssetAsync<TextAsset>("Js/main.js");
        var smallMap = package.LoadAssetAsync<ImageAsset>("map/smallmap/m1.jpg");
        ContentTestBed.Pump(system, () => smallMap.IsDone);
        // Extra updates after the small map is done give the ordinary load every chance to start
        // if the limit did not hold it.
        for (var i = 0; i < 20; i++)
        {
            system.Update();
            Thread.Sleep(2);
        }

        Assert.Equal(OperationStatus.Succeeded, smallMap.Status);
        Assert.False(normal.IsDone);
        Assert.Equal(262144, package.RequireInitialized().DownloadLimitSpeedBytes);
        package.MaxDownloadCount = 0;
        // A limit of 0 means no limit. The waiting load now finishes although ui still occupies
        // its slot, which the check on uiLoad confirms.
        ContentTestBed.Pump(system, () => normal.IsDone);
        Assert.Equal(OperationStatus.Succeeded, normal.Status);
        Assert.False(uiLoad.IsDone);
        Assert.Equal(0, blocker.TotalDownloadCount);
        job.CancelDownload();
    }

    /// <summary>
    /// The setting is multiplied by 1024, so 256 becomes 262144. Negative values count as 0, and
    /// int.MaxValue stays at int.MaxValue where a plain int product would wrap.
    /// </summary>
    [Theory]
    [InlineData(256, 262144)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public async Task The_single_download_speed_in_KiB_becomes_bytes_without_overflow(int kib, int bytes)
    {
        await using var bed = await ContentTestBed.CreateAsync();
        bed.Publish();
        var system = bed.NewSystem();
        var package = system.CreatePackage(ContentTestBed.PackageName);
        // The setter throws until the package has been initialized, so callers must set the speed
        // after InitializeAsync has completed.
        Assert.Throws<InvalidOperationException>(() => package.SingleDownloadSpeed = kib);
        var init = package.InitializeAsync(new HostParameters { RemoteServices = bed.Remote });
        ContentTestBed.Pump(system, () => init.IsDone);

        package.SingleDownloadSpeed = kib;

        Assert.Equal(bytes, package.RequireInitialized().DownloadLimitSpeedBytes);
    }

    /// <summary>
    /// Size chooses between general and resumable, and a limit above 0 chooses the speed-limited
    /// variant. A limited buffer is a sixtieth of the limit: 600,000 gives 10,000, while 30 would
    /// round down to 0 and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(1000, 0, typeof(FileGeneralDownloader), 512 * 1024)]
    [InlineData(1000, 600_000, typeof(FileGeneralLimitSpeedDownloader), 10_000)]
    [InlineData(2_000_000, 0, typeof(FileResumeDownloader), 512 * 1024)]
    [InlineData(2_000_000, 600_000, typeof(FileResumeLimitSpeedDownloader), 10_000)]
    [InlineData(1000, 30, typeof(FileGeneralLimitSpeedDownloader), 1)]
    public async Task The_file_downloader_kind_follows_the_size_and_the_speed_limit(long size, int limit, Type kind, int buffer)
    {
        await using var bed = await ContentTestBed.CreateAsync();
        bed.Publish();
        var system = bed.NewSystem();
        var package = bed.StartPackage(system);
        var bundle = new BundleEntry { Name = "x", FileName = "x.bundle", Size = size, Sha256 = new string('0', 64) };

        var downloader = system.Downloads.CreateDownloader(package, bundle, 1, 60, limit);

        Assert.IsType(kind, downloader);
        Assert.Equal(buffer, ((HttpFileDownloader)downloader).BufferSize);
        // Asking again for the same bundle returns the existing downloader even though the limit
        // differs, so the first caller's limit decides.
        Assert.Same(downloader, system.Downloads.CreateDownloader(package, bundle, 1, 60, 0));
    }

    /// <summary>
    /// The range is 1 to 64. The constructor accepts a null package and an empty bundle list, so no
    /// bed is needed.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(100, 64)]
    [InlineData(5, 5)]
    public void The_concurrency_of_a_job_is_clamped(int asked, int used) =>
        Assert.Equal(used, new DownloaderOperation(null, [], asked, 0, 60, 0).DownloadingMaxNumber);
}

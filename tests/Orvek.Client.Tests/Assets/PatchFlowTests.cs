/*
 * Drives the patch flow through its success, failure and retry paths against a PatchBed, which
 * supplies the engine, the server and the message bus. A test publishes a version, may plant a
 * server fault, creates its listener and only then starts the flow, so that no step goes unheard.
 * Frames are stepped until an event or the bed's Finished count shows the point of interest, and a
 * further StepFor shows that nothing else follows. Retries are sent as user messages, each of
 * which re-enters one state of the flow.
 */
using Orvek.Client.Assets;
using Orvek.DevServer;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Messaging;
using OrvekTS;

namespace Orvek.Client.Tests.Assets;

[Collection("Engine")]
public sealed class PatchFlowTests
{
    /// <summary>
    /// In the order the flow shows them: initialise the package, fetch the version, update the
    /// manifest, create the downloader. Tests slice this array, so the order matters: [..2] stops
    /// at the version request and [..3] at the manifest.
    /// </summary>
    private static readonly string[] WorkingTips = ["tip 初始化资源包", "tip 获取最新的资源版本", "tip 更新资源清单", "tip 创建补丁下载器"];

    /// <summary>
    /// Run creates the patch manager before it returns, so the instance can be handed out at once,
    /// while the flow itself advances only as the bed steps frames.
    /// </summary>
    private static PatchManager Start(PatchBed bed)
    {
        PatchFlow.Instance.Run((int)ContentPlayMode.Host);
        return PatchManager.Instance!;
    }

    /// <summary>
    /// Counts the tagged files not yet in the cache by creating a downloader that is never started.
    /// The default package needs a loaded manifest by then.
    /// </summary>
    private static int MissingPatchFiles() =>
        ContentSystem.Instance!.DefaultPackage!.CreateResourceDownloader("InApk", 4, 1, 10, 0).TotalDownloadCount;

    /// <summary>
    /// The normal run: js, ui and cfg are tagged and get downloaded, while the untagged extra
    /// bundle must never be requested.
    /// </summary>
    [Fact]
    public async Task Three_missing_files_are_found_downloaded_and_reported_with_events_101_and_102()
    {
        await using var bed = await PatchBed.CreateAsync();
        var build = bed.Publish("1.0.1");
        // Sums the tagged bundles only, which is the total the flow has to announce and reach.
        var patchBytes = build.Manifest.Bundles.Where(b => b.HasTag("InApk")).Sum(b => b.Size);
        var listener = new PatchListener();

        Start(bed);
        bed.StepUntil(() => bed.Finished == 1);
        // The posts go out over HTTP and can arrive after the flow has finished, so they are
        // awaited separately.
        bed.StepUntil(() => bed.Server.StatisticsPosts.Count == 2);
        bed.StepFor(0.3);

        // The flow rests in its last state: it finished once and shows no further step.
        Assert.Equal(1, bed.Finished);
        Assert.Equal([.. WorkingTips, $"found 3 {patchBytes}", "tip 开始下载补丁文件..."], listener.Steps);
        var last = listener.Progress[^1];
        Assert.Equal((3, 3, patchBytes, patchBytes), (last.TotalDownloadCount, last.CurrentDownloadCount, last.TotalDownloadSizeBytes, last.CurrentDownloadSizeBytes));
        Assert.Equal(0, MissingPatchFiles());
        Assert.Equal(0, bed.Requests("extra_"));
        Assert.Equal(
            ["{\"event_id\":\"101\",\"deviceId\":\"" + Application.DeviceId + "\",\"channel\":\"Channel08\"}",
             "{\"event_id\":\"102\",\"deviceId\":\"" + Application.DeviceId + "\",\"channel\":\"Channel08\"}"],
            bed.Server.StatisticsPosts);
        Assert.Contains("Found total 3 files that need download ！", bed.Lines(LogSeverity.Log));
        Assert.Equal("1.0.1", AssetsPackageMgr.Instance.GetAssetVersion());
    }

    /// <summary>
    /// With no files to fetch, the flow clears the cache instead of announcing and downloading, and
    /// sends neither 101 nor 102.
    /// </summary>
    [Fact]
    public async Task Nothing_missing_goes_through_cache_clearing_without_statistics()
    {
        await using var bed = await PatchBed.CreateAsync();
        bed.Publish("1.0.1");
        var first = new PatchListener();
        Start(bed);
        bed.StepUntil(() => bed.Finished == 1);
        first.Close();
        // While a patch manager exists, Run only warns; destroying it is what allows a second
        // start.
        SingletonDriver.DestroySingleton<PatchManager>();
        // Both posts of the first run must be in before the second starts, or a late one would
        // blur the check that the count stays at 2.
        bed.StepUntil(() => bed.Server.StatisticsPosts.Count == 2);

        // A second start finds every patch file in the cache.
        var listener = new PatchListener();
        Start(bed);
        // Finished belongs to the bed and counts across runs, so the second run ends at 2.
        bed.StepUntil(() => bed.Finished == 2);
        bed.StepFor(0.3);

        Assert.Equal(2, bed.Finished);
        Assert.Equal([.. WorkingTips, "tip 清理未使用的缓存文件"], listener.Steps);
        Assert.Empty(listener.Progress);
        Assert.Equal(2, bed.Server.StatisticsPosts.Count);
        Assert.Contains("Not found any download files !", bed.Lines(LogSeverity.Log));
    }

    [Fact]
    public async Task An_older_version_served_after_a_newer_one_was_installed_keeps_the_installed_one_and_goes_on()
    {
        await using var bed = await PatchBed.CreateAsync();
        bed.Publish("1.0.2");
        var first = new PatchListener();
        Start(bed);
        bed.StepUntil(() => bed.Finished == 1);
        first.Close();
        SingletonDriver.DestroySingleton<PatchManager>();

        // Changes the content so that 1.0.1 really differs from the installed 1.0.2; accepting it
        // would leave a bundle to download and alter the steps below.
        bed.Write("js/bundle.js", "require('old');");
        bed.Publish("1.0.1");
        var listener = new PatchListener();
        Start(bed);
        bed.StepUntil(() => bed.Finished == 2);

        Assert.Equal([.. WorkingTips, "tip 清理未使用的缓存文件"], listener.Steps);
        Assert.Equal("1.0.2", AssetsPackageMgr.Instance.GetAssetVersion());
        Assert.Contains(bed.Lines(LogSeverity.Warning), l => l.Contains("1.0.1 is older than the installed 1.0.2", StringComparison.Ordinal));
    }

    /// <summary>
    /// The parts before the first dot are compared as text: 1.4 against 01.2 stops although both
    /// are 1 as numbers. A version without a dot counts whole, so 7 accepts 7.3, and a lower minor
    /// such as 1.0.7 for app 1.9 passes. The bed publishes under the app's major version, so even
    /// 2.0.1 is found by app 1.4.2.
    /// </summary>
    [Theory]
    [InlineData("1.4.2", "2.0.1", false)]
    [InlineData("1.4", "01.2", false)]
    [InlineData("1.9", "1.0.7", true)]
    [InlineData("7", "7.3", true)]
    public async Task The_app_major_version_gate(string app, string package, bool goesOn)
    {
        await using var bed = await PatchBed.CreateAsync(app);
        bed.Publish(package);
        var listener = new PatchListener();
        Start(bed);

        if (goesOn)
        {
            bed.StepUntil(() => bed.Finished == 1);
            Assert.Contains("远端最新版本为: " + package, bed.Lines(LogSeverity.Log));
            return;
        }

        bed.StepUntil(() => listener.Saw(nameof(PatchEventDefine.DownloadNewAppMsg)));
        bed.StepFor(0.3);
        Assert.Equal([.. WorkingTips[..2], nameof(PatchEventDefine.DownloadNewAppMsg)], listener.Steps);
        // The gate closes before the manifest step, so no .json file may have been requested.
        Assert.Equal(0, bed.Requests(".json"));
        Assert.Equal(0, bed.Finished);
        Assert.Equal(package, PatchManager.Instance!.PackageVersion);
    }

    [Fact]
    public async Task A_failing_version_request_waits_for_the_user_whose_retry_goes_on()
    {
        await using var bed = await PatchBed.CreateAsync();
        bed.Publish("1.0.1");
        // Without a Times limit the fault lasts until ClearFaults, so the flow cannot recover on
        // its own before the user's message.
        bed.Server.AddFault(new DevServerFault { PathContains = ".version", FailStatus = 500 });
        var listener = new PatchListener();
        Start(bed);

        bed.StepUntil(() => listener.Saw(nameof(PatchEventDefine.PackageVersionUpdateFailed)));
        bed.StepFor(0.3);
        Assert.Equal([.. WorkingTips[..2], nameof(PatchEventDefine.PackageVersionUpdateFailed)], listener.Steps);
        Assert.Contains(bed.Lines(LogSeverity.Warning), l => l.Contains("500", StringComparison.Ordinal));

        bed.Server.ClearFaults();
        UserEventDefine.UserTryUpdatePackageVersion.SendEventMessage();
        bed.StepUntil(() => bed.Finished == 1);
        // Once for the failed attempt and once for the retry, because the message enters the
        // version state again.
        Assert.Equal(2, listener.Steps.Count(l => l == "tip 获取最新的资源版本"));
    }

    [Fact]
    public async Task A_failed_initialisation_is_retried_by_the_user_and_reuses_the_package_made_the_first_time()
    {
        await using var bed = await PatchBed.CreateAsync();
        bed.Publish("1.0.1");
        var listener = new PatchListener();
        // Without the configuration component initialisation fails, but only after the package has
        // been created, which is the half-done state this test needs.
        GameData.ins = null;
        Start(bed);

        bed.StepUntil(() => listener.Saw(nameof(PatchEventDefine.InitializeFailed)));
        var package = ContentSystem.Instance!.GetPackage(PatchBed.Package);
        Assert.Same(package, ContentSystem.Instance.DefaultPackage);
        Assert.False(package.IsInitialized);

        // The configuration must be back before the message, since the retry reads it again.
        GameData.ins = bed.Config;
        UserEventDefine.UserTryInitialize.SendEventMessage();
        bed.StepUntil(() => bed.Finished == 1);
        Assert.Same(package, ContentSystem.Instance.GetPackage(PatchBed.Package));
        Assert.Equal(2, listener.Steps.Count(l => l == "tip 初始化资源包"));
    }

    [Fact]
    public async Task A_tampered_manifest_is_refused_and_the_retry_fetches_it_again()
    {
        await using var bed = await PatchBed.CreateAsync();
        bed.Publish("1.0.1");
        // Only two matching responses are spoiled. No ClearFaults follows, so the retry succeeds
        // because the fault is used up and the manifest is fetched anew.
        bed.Server.AddFault(new DevServerFault { PathContains = "_1.0.1.json", TamperBody = true, Times = 2 });
        var listener = new PatchListener();
        Start(bed);

        bed.StepUntil(() => listener.Saw(nameof(PatchEventDefine.PatchManifestUpdateFailed)));
        Assert.Equal([.. WorkingTips[..3], nameof(PatchEventDefine.PatchManifestUpdateFailed)], listener.Steps);

        UserEventDefine.UserTryUpdatePatchManifest.SendEventMessage();
        bed.StepUntil(() => bed.Finished == 1);
        Assert.Equal("1.0.1", AssetsPackageMgr.Instance.GetAssetVersion());
    }

    [Fact]
    public async Task A_signed_manifest_whose_sizes_overflow_opens_the_manifest_failure_and_the_retry_takes_the_mended_one()
    {
        await using var bed = await PatchBed.CreateAsync();
        var build = bed.Publish("1.0.1");
        // The untouched bytes are kept so that the mended manifest fits its first signature again.
        var good = File.ReadAllBytes(build.ManifestPath);
        var goodSignature = File.ReadAllBytes(build.SignaturePath!);
        var json = System.Text.Json.Nodes.JsonNode.Parse(good)!;
        foreach (var bundle in json["bundles"]!.AsArray())
        {
            // Two such sizes still fit into a long (2^63 - 2), a third overflows; the manifest
            // lists four bundles.
            bundle!["size"] = long.MaxValue / 2;
        }

        var overflowing = System.Text.Encoding.UTF8.GetBytes(json.ToJsonString());
        File.WriteAllBytes(build.ManifestPath, overflowing);
        // Signed again with the trusted key, so the signature matches and only the size check can
        // refuse the manifest.
        File.WriteAllText(build.SignaturePath!, ManifestSignature.Sign(overflowing, PatchBed.Key));
        var listener = new PatchListener();
        Start(bed);

        bed.StepUntil(() => listener.Saw(nameof(PatchEventDefine.PatchManifestUpdateFailed)));
        bed.StepFor(0.3);
        Assert.Equal([.. WorkingTips[..3], nameof(PatchEventDefine.PatchManifestUpdateFailed)], listener.Steps);
        Assert.Contains(bed.Lines(LogSeverity.Warning), l => l.Contains("64-bit", StringComparison.Ordinal));

        // Manifest and signature are restored as a pair before the retry; either one alone would
        // not match the other.
        File.WriteAllBytes(build.ManifestPath, good);
        File.WriteAllBytes(build.SignaturePath!, goodSignature);
        UserEventDefine.UserTryUpdatePatchManifest.SendEventMessage();
        bed.StepUntil(() => bed.Finished == 1);
        Assert.Equal("1.0.1", AssetsPackageMgr.Instance.GetAssetVersion());
    }

    [Fact]
    public async Task A_file_failing_past_its_retries_is_reported_and_the_retry_downloads_what_is_still_missing()
    {
        await using var bed = await PatchBed.CreateAsync();
        var build = bed.Publish("1.0.1");
        var ui = build.Manifest.Bundles.Single(b => b.Name == "ui");
        // Only ui fails. The other two files may or may not finish before the job gives up.
        bed.Server.AddFault(new DevServerFault { PathContains = ui.FileName, FailStatus = 500 });
        var listener = new PatchListener();
        Start(bed);

        bed.StepUntil(() => listener.Saw("download failed"));
        bed.StepFor(0.3);
        Assert.Equal("download failed ui", listener.Steps.Last());
        Assert.Equal(0, bed.Finished);
        // That is the 101 sent at the start of the download; 102 belongs to a completed one.
        Assert.Single(bed.Server.StatisticsPosts);
        var missing = MissingPatchFiles();
        // At least ui is missing, and at most all three, depending on how far js and cfg got.
        Assert.InRange(missing, 1, 3);

        bed.Server.ClearFaults();
        // Drops the first round so that the steps compared below belong to the retry alone.
        listener.Lines.Clear();
        UserEventDefine.UserTryDownloadWebFiles.SendEventMessage();
        bed.StepUntil(() => bed.Finished == 1);
        bed.StepUntil(() => bed.Server.StatisticsPosts.Count == 3);

        // The byte total depends on which files are left, so it is cut off after the last space:
        // "found 2 3100" becomes "found 2 ".
        Assert.Equal(["tip 创建补丁下载器", $"found {missing} ", "tip 开始下载补丁文件..."],
            listener.Steps.Select(l => l.StartsWith("found", StringComparison.Ordinal) ? l[..(l.LastIndexOf(' ') + 1)] : l));
        Assert.Equal(0, MissingPatchFiles());
        // The retry starts a new download and so sends 101 again; 102 follows once everything has
        // arrived.
        Assert.Equal(["101", "101", "102"], bed.Server.StatisticsPosts.Select(p => p.Substring(13, 3)));
    }

    [Fact]
    public async Task A_file_that_keeps_failing_its_check_never_fills_the_bar_and_its_failure_is_logged_once()
    {
        await using var bed = await PatchBed.CreateAsync();
        var build = bed.Publish("1.0.1");
        var ui = build.Manifest.Bundles.Single(b => b.Name == "ui");
        bed.Server.AddFault(new DevServerFault { PathContains = ui.FileName, TamperBody = true });
        var listener = new PatchListener();
        Start(bed);

        bed.StepUntil(() => listener.Saw("download failed"));
        bed.StepFor(0.3);

        // One first attempt plus the single retry that the bed sets with FailedTryAgain = 1.
        Assert.Equal(2, bed.Requests(ui.FileName));
        Assert.NotEmpty(listener.Progress);
        // Bytes of a file that fails its check must not complete the total, so every report stays
        // strictly below it.
        Assert.All(listener.Progress, p => Assert.True(p.CurrentDownloadSizeBytes < p.TotalDownloadSizeBytes,
            $"the bar read {p.CurrentDownloadSizeBytes} of {p.TotalDownloadSizeBytes} bytes"));
        Assert.Single(bed.Log, e => e.Text.Contains("Failed to download file", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Leaving_the_download_state_cancels_its_job_without_a_failure_report()
    {
        await using var bed = await PatchBed.CreateAsync();
        var build = bed.Publish("1.0.1");
        var ui = build.Manifest.Bundles.Single(b => b.Name == "ui");
        // Slows only the first request for ui, which keeps the first job busy when the message
        // arrives while the second job runs at full speed.
        bed.Server.AddFault(new DevServerFault { PathContains = ui.FileName, ThrottleBytesPerSecond = 3000, Times = 1 });
        var listener = new PatchListener();
        var manager = Start(bed);
        bed.StepUntil(() => listener.Saw("found"));
        // Kept now because the slot gets a new downloader when the state is entered again.
        var first = manager.Downloader!;

        UserEventDefine.UserTryDownloadWebFiles.SendEventMessage();
        bed.StepUntil(() => bed.Finished == 1);

        // A cancelled job also ends as Failed, so the state has to tell leaving apart from a real
        // failure and send no report.
        Assert.Equal(OperationStatus.Failed, first.Status);
        Assert.NotSame(first, manager.Downloader);
        Assert.False(listener.Saw("download failed"));
        Assert.Equal(0, MissingPatchFiles());
    }

    [Fact]
    public async Task Statistics_leave_only_on_the_statistics_channel()
    {
        await using var bed = await PatchBed.CreateAsync(channel: EAppChannel.Channel09);
        // Channel09 shares the package folder of Channel08.
        bed.Publish("1.0.1");
        _ = new PatchListener();
        Start(bed);
        bed.StepUntil(() => bed.Finished == 1);
        // Leaves time for a post to arrive, as an empty list right after the finish would prove
        // little.
        bed.StepFor(0.3);
        Assert.Empty(bed.Server.StatisticsPosts);
    }

    [Fact]
    public async Task A_second_run_only_warns_and_a_user_message_while_a_state_works_stops_that_state()
    {
        await using var bed = await PatchBed.CreateAsync();
        bed.Publish("1.0.1");
        var listener = new PatchListener();
        var manager = Start(bed);
        // Asks for a different mode on purpose: the running manager must keep Host and stay the
        // same instance.
        PatchFlow.Instance.Run((int)ContentPlayMode.Offline);

        Assert.Contains("补丁更新已经正在进行中!", bed.Lines(LogSeverity.Warning));
        Assert.Equal((int)ContentPlayMode.Host, manager.PlayMode);
        Assert.Same(manager, PatchManager.Instance);

        // Initialisation is still waiting: jumping to the version state must end its routine.
        UserEventDefine.UserTryUpdatePackageVersion.SendEventMessage();
        // The package was never initialised, so the version request fails; had the first routine
        // survived, its later steps would show up in the list.
        bed.StepUntil(() => listener.Saw(nameof(PatchEventDefine.PackageVersionUpdateFailed)));
        bed.StepFor(0.3);
        Assert.Equal(["tip 初始化资源包", "tip 获取最新的资源版本", nameof(PatchEventDefine.PackageVersionUpdateFailed)], listener.Steps);

        // Starting again from the first state brings the flow to its end even after the broken
        // jump.
        UserEventDefine.UserTryInitialize.SendEventMessage();
        bed.StepUntil(() => bed.Finished == 1);
        // The handler takes user messages only; the flow's own failure report is an unhandled type
        // and throws.
        Assert.Throws<NotImplementedException>(() => manager.OnHandleEventMessage(new PatchEventDefine.InitializeFailed()));
    }
}

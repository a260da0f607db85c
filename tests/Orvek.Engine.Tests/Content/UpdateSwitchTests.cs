/*
 * Covers the process-wide side of ContentSystem: the static enableUpdate switch and the static
 * entry points that act on a shared system. A content test bed publishes a package and serves it,
 * and the tests pump the system by hand until operations finish. Both tests put the static state
 * back in a finally block, because it would otherwise outlive them.
 */
using Orvek.Engine.Content;

namespace Orvek.Engine.Tests.Content;

/// <summary>
/// Keeps this collection from running in parallel with others, whose loads would stall while the
/// switch is off.
/// </summary>
[CollectionDefinition(nameof(UpdateSwitchCollection), DisableParallelization = true)]
public sealed class UpdateSwitchCollection;

/// <summary>The switch is static, so these run alone.</summary>
[Collection(nameof(UpdateSwitchCollection))]
public sealed class UpdateSwitchTests
{
    [Fact]
    public async Task With_the_update_switch_off_no_load_completes_and_no_file_starts()
    {
        await using var bed = await ContentTestBed.CreateAsync();
        bed.Publish();
        var system = bed.NewSystem();
        var package = bed.StartPackage(system);
        try
        {
            ContentSystem.enableUpdate = false;
            var handle = package.LoadAssetAsync<TextAsset>("Js/main.js");
            var job = package.CreateResourceDownloader(2, 0, 60, 0);
            job.BeginDownload();
            // Thirty updates with sleeps between them give background work at least 60 ms to show
            // up, so the checks below do not pass merely because no time went by.
            for (var i = 0; i < 30; i++)
            {
                system.Update();
                Thread.Sleep(2);
            }
            Assert.False(handle.IsDone);
            Assert.Equal(0, system.DownloadsInFlight);
            Assert.DoesNotContain(bed.Server.Requests, r => r.Path.EndsWith(".bundle", StringComparison.Ordinal));

            // Switching on again completes the same handle and job, which shows that they were
            // held back and not cancelled.
            ContentSystem.enableUpdate = true;
            ContentTestBed.Pump(system, () => handle.IsDone && job.IsDone);
            Assert.Equal((OperationStatus.Succeeded, OperationStatus.Succeeded), (handle.Status, job.Status));
        }
        finally
        {
            ContentSystem.enableUpdate = true;
        }
    }

    [Fact]
    public async Task The_static_entry_points_work_on_the_default_package_of_the_shared_system()
    {
        await using var bed = await ContentTestBed.CreateAsync();
        bed.Publish();
        // Before Initialize there is no shared system to serve the call, so it throws.
        Assert.Throws<InvalidOperationException>(() => ContentSystem.CreateResourceDownloader(1, 1, 0));
        var system = ContentSystem.Initialize(new ContentSystemOptions { CacheRoot = bed.CacheRoot, TrustPublicKey = bed.PublicKey });
        try
        {
            var package = system.CreatePackage(ContentTestBed.PackageName);
            system.SetDefaultPackage(package);
            var init = package.InitializeAsync(new HostParameters { RemoteServices = bed.Remote });
            ContentTestBed.Pump(system, () => init.IsDone);
            var update = package.UpdatePackageManifestAsync("1.0.0");
            ContentTestBed.Pump(system, () => update.IsDone);

            var tagged = ContentSystem.CreateResourceDownloader("InApk", 100, 50, 0);
            var all = ContentSystem.CreateResourceDownloader(2, 3, 681574);

            // The requested 100 parallel downloads come out as 64, so the number is capped.
            // Neither timeout is passed in: the tagged form yields 10 and the untagged form 60.
            // The tag narrows three files to one.
            Assert.Equal((1, 10, 64), (tagged.TotalDownloadCount, tagged.Timeout, tagged.DownloadingMaxNumber));
            Assert.Equal((3, 60, 681574), (all.TotalDownloadCount, all.Timeout, all.LimitSpeedBytes));
        }
        finally
        {
            ContentSystem.Destroy();
        }
    }
}

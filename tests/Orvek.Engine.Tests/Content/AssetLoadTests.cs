/*
 * Checks loading through a ContentPackage from start to end: published bundles are fetched from a
 * local server, cached, opened and handed out through handles. A test makes a ContentTestBed,
 * publishes, creates a system and starts the package, in that order, because the package takes its
 * manifest from what was published. Nothing completes by itself; ContentTestBed.Pump has to update
 * the system until a handle or operation is done. Further tests cover refused keys, reference
 * counts, stored bundle forms, damaged cache files, offline mode and manifest updates.
 */
using Orvek.Engine.Content;

namespace Orvek.Engine.Tests.Content;

public sealed class AssetLoadTests
{
    /// <summary>
    /// Pumps until the handle is done, then demands success, with LastError as the failure message.
    /// IsType wants exactly T, so an untyped load also proves which asset class was chosen.
    /// </summary>
    private static T Loaded<T>(ContentSystem system, AssetHandle handle) where T : class
    {
        ContentTestBed.Pump(system, () => handle.IsDone);
        Assert.True(handle.Status == OperationStatus.Succeeded, handle.LastError);
        return Assert.IsType<T>(handle.AssetObject);
    }

    [Fact]
    public async Task Typed_untyped_raw_and_synchronous_loads_download_on_demand_and_hand_out_the_stored_content()
    {
        // Declared with await using, so the systems, the server and the temporary folder go away
        // even when an assertion throws.
        await using var bed = await ContentTestBed.CreateAsync();
        bed.Publish();
        var system = bed.NewSystem();
        var package = bed.StartPackage(system);

        var text = Loaded<TextAsset>(system, package.LoadAssetAsync<TextAsset>("Js/bundle.js"));
        Assert.Equal("bundle", text.Name);
        // Compared as bytes with non-ASCII text in it, so a changed encoding or an added byte
        // order mark would show.
        Assert.Equal("require('x'); // 中文"u8.ToArray(), text.Bytes);
        // No type is asked for here; the package itself has to choose TemplateAsset.
        Assert.Equal("{\"name\":\"HotFix\"}", Loaded<TemplateAsset>(system, package.LoadAssetAsync("ui/HotFix.template.json")).Text);
        // The same kind of key as the others, with the Assets/AssetsPackage/ prefix in front; both
        // forms lead to the asset.
        var image = Loaded<ImageAsset>(system, package.LoadAssetAsync<ImageAsset>("Assets/AssetsPackage/map/smallmap/m1.jpg"));
        Assert.Equal(("jpg", 5), (image.Format, image.EncodedBytes.Length));

        var raw = package.LoadRawFileAsync("ui/config.asset.json");
        ContentTestBed.Pump(system, () => raw.IsDone);
        Assert.Equal("{\"speed\":3}", raw.GetRawFileText());

        // No Pump follows: a synchronous load must be done when the call returns. The ui bundle
        // was already fetched by the loads above.
        var sync = package.LoadAssetSync<DataAsset>("ui/config.asset.json");
        Assert.True(sync.IsDone);
        Assert.Equal("{\"speed\":3}", sync.GetAssetObject<DataAsset>()!.Text);
    }

    [Fact]
    public async Task Failed_loads_say_why_and_give_no_asset()
    {
        await using var bed = await ContentTestBed.CreateAsync();
        bed.Publish();
        var system = bed.NewSystem();
        var package = bed.StartPackage(system);

        var missing = package.LoadAssetAsync<TextAsset>("Js/none.js");
        var wrongKind = package.LoadAssetAsync<ImageAsset>("Js/main.js");
        // Both loads are pumped together, so the failure of one must not keep the other from
        // finishing.
        ContentTestBed.Pump(system, () => missing.IsDone && wrongKind.IsDone);

        Assert.Equal((OperationStatus.Failed, (object?)null), (missing.Status, missing.AssetObject));
        Assert.Contains("has no asset", missing.LastError, StringComparison.Ordinal);
        Assert.Equal(OperationStatus.Failed, wrongKind.Status);
        Assert.Contains("not a ImageAsset", wrongKind.LastError, StringComparison.Ordinal);
    }

    /// <summary>
    /// The keys try a leading parent step, a parent step in the middle, an absolute path, a
    /// backslash and a drive letter.
    /// </summary>
    [Theory]
    [InlineData("../cache/x")]
    [InlineData("Js/../../x")]
    [InlineData("/etc/passwd")]
    [InlineData("Js\\bundle.js")]
    [InlineData("C:/x")]
    public async Task Keys_that_could_leave_the_content_folders_are_refused(string key)
    {
        await using var bed = await ContentTestBed.CreateAsync();
        bed.Publish();
        var system = bed.NewSystem();
        var package = bed.StartPackage(system);

        var handle = package.LoadAssetAsync<TextAsset>(key);
        var raw = package.LoadRawFileAsync(key);
        ContentTestBed.Pump(system, () => handle.IsDone && raw.IsDone);

        Assert.Equal(OperationStatus.Failed, handle.Status);
        // The word "refused" tells this failure from that of a merely missing asset, whose message
        // says "has no asset".
        Assert.Contains("refused", handle.LastError, StringComparison.Ordinal);
        // A raw load that failed gives null data rather than an empty array.
        Assert.Null(raw.GetRawFileData());
        Assert.False(package.CheckLocationValid(key));
    }

    [Fact]
    public async Task Locations_and_tags_come_from_the_manifest()
    {
        await using var bed = await ContentTestBed.CreateAsync();
        bed.Publish();
        var system = bed.NewSystem();
        var package = bed.StartPackage(system);

        Assert.True(package.CheckLocationValid("Js/main.js"));
        Assert.True(package.CheckLocationValid("Assets/AssetsPackage/Js/main.js"));
        Assert.False(package.CheckLocationValid("Js/other.js"));
        // The tags come from the content.json that the bed writes: InApk is set on the Js folder
        // and smallmap on map. An unknown tag gives an empty list, not an error.
        Assert.Equal(["Js/bundle.js", "Js/main.js"], package.GetAssetInfos("InApk").Select(i => i.Address));
        Assert.Equal("map/smallmap/m1.jpg", Assert.Single(package.GetAssetInfos("smallmap")).Address);
        Assert.Empty(package.GetAssetInfos("nothing"));
    }

    [Fact]
    public async Task Handles_share_one_load_and_unused_assets_and_bundles_are_unloaded_only_when_released()
    {
        await using var bed = await ContentTestBed.CreateAsync();
        bed.Publish();
        var system = bed.NewSystem();
        var package = bed.StartPackage(system);
        // Gives access to the inner counts, which the handles themselves do not show.
        var assets = package.RequireInitialized();

        var a = package.LoadAssetAsync<TextAsset>("Js/bundle.js");
        var b = package.LoadAssetAsync<TextAsset>("Js/bundle.js");
        var c = package.LoadAssetAsync<TextAsset>("Js/main.js");
        ContentTestBed.Pump(system, () => a.IsDone && b.IsDone && c.IsDone);
        Assert.Same(a.AssetObject, b.AssetObject);
        // Three handles but two providers, as a and b share one. The js bundle is counted once per
        // provider, not per handle, which makes 2.
        Assert.Equal((2, 2), (assets.ProviderCount, assets.BundleRefCount("js")));

        a.Release();
        c.Release();
        package.UnloadUnusedAssets();
        // Only main.js lost its last handle. The provider of bundle.js stays because b holds it,
        // and it alone keeps the js bundle open.
        Assert.Equal((1, 1, 1), (assets.ProviderCount, assets.OpenBundleCount, assets.BundleRefCount("js")));
        // A released handle gives up its asset at once, even though the asset lives on for b.
        Assert.Null(a.AssetObject);
        Assert.NotNull(b.AssetObject);

        b.Release();
        package.UnloadUnusedAssets();
        Assert.Equal((0, 0), (assets.ProviderCount, assets.OpenBundleCount));

        // After everything was unloaded, a new load must open the bundle afresh and give the same
        // text.
        var again = package.LoadAssetAsync<TextAsset>("Js/bundle.js");
        Assert.Equal("require('x'); // 中文", Loaded<TextAsset>(system, again).Text);
    }

    [Fact]
    public async Task A_load_given_back_before_it_completes_leaves_no_asset_and_no_bundle_open_once_unused_assets_go()
    {
        await using var bed = await ContentTestBed.CreateAsync();
        bed.Publish();
        var system = bed.NewSystem();
        var package = bed.StartPackage(system);
        var assets = package.RequireInitialized();

        // As a tile that leaves the view while its picture loads: the handle goes back at once.
        var early = package.LoadAssetAsync<TextAsset>("Js/bundle.js");
        early.Release();
        var raw = package.LoadAssetAsync("Js/main.js");
        raw.Release();
        // Waits for the runner to empty instead of for the handles, which are already given back;
        // the work they started still runs to its end.
        ContentTestBed.Pump(system, () => system.Runner.Count == 0);
        package.UnloadUnusedAssets();

        Assert.Equal((0, 0), (assets.ProviderCount, assets.OpenBundleCount));
    }

    [Fact]
    public async Task Completions_are_raised_in_the_update_and_awaiting_a_handle_resumes_after_it()
    {
        await using var bed = await ContentTestBed.CreateAsync();
        bed.Publish();
        var system = bed.NewSystem();
        var package = bed.StartPackage(system);
        // This handle is kept, so main.js stays loaded and the second load below needs just one
        // update.
        var first = package.LoadAssetAsync<TextAsset>("Js/main.js");
        ContentTestBed.Pump(system, () => first.IsDone);

        var handle = package.LoadAssetAsync<TextAsset>("Js/main.js");
        var calls = 0;
        handle.Completed += _ => calls++;
        // Even an asset that is already in memory is not reported done inside the load call;
        // completion waits for the next update.
        Assert.False(handle.IsDone);
        Assert.False(handle.Task.IsCompleted);

        system.Update();

        Assert.True(handle.Task.IsCompleted);
        Assert.Equal(1, calls);
        // Subscribing after completion calls the handler immediately, without an update, so the
        // count goes from 1 to 2.
        handle.Completed += _ => calls++;
        Assert.Equal(2, calls);
    }

    [Theory]
    [InlineData(BundleStorage.Scrambled)]
    [InlineData(BundleStorage.Offset)]
    public async Task Scrambled_and_offset_bundles_read_back_as_their_plain_content(BundleStorage storage)
    {
        await using var bed = await ContentTestBed.CreateAsync();
        var built = bed.Publish(storage: storage);
        var stored = File.ReadAllBytes(Path.Combine(bed.PublishedFolder, built.Manifest.FindBundle("js")!.FileName));
        // A plain bundle is a zip archive and starts with PK; without that start, the test knows
        // the content was really stored in another form.
        Assert.False(stored.AsSpan().StartsWith("PK"u8));
        var system = bed.NewSystem();
        var package = bed.StartPackage(system, decryption: new TestDecryption());

        Assert.Equal("export const main = 1;", Loaded<TextAsset>(system, package.LoadAssetAsync<TextAsset>("Js/main.js")).Text);

        // The second system shares the cache folder but gets no decryption service. Initializing
        // must still succeed in giving a manifest, since the error expected below comes from
        // reading the bundle, not from finding the asset.
        var noService = bed.NewSystem();
        var plainOnly = noService.CreatePackage(ContentTestBed.PackageName);
        var init = plainOnly.InitializeAsync(new HostParameters { RemoteServices = bed.Remote });
        ContentTestBed.Pump(noService, () => init.IsDone);
        var handle = plainOnly.LoadAssetAsync<TextAsset>("Js/main.js");
        ContentTestBed.Pump(noService, () => handle.IsDone);
        Assert.Contains("no bundle read service", handle.LastError, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_cached_file_that_changed_on_disk_is_checked_at_first_open_deleted_and_fetched_again()
    {
        await using var bed = await ContentTestBed.CreateAsync();
        var js = bed.Publish().Manifest.FindBundle("js")!;
        var first = bed.NewSystem();
        var package = bed.StartPackage(first);
        var job = package.CreateResourceDownloader(4, 1, 10, 0);
        job.BeginDownload();
        ContentTestBed.Pump(first, () => job.IsDone);
        // Ends the first system before its cache file is altered, so that the next one has to open
        // the file anew.
        first.Dispose();
        var cached = Path.Combine(bed.CacheRoot, ContentTestBed.PackageName, "files", js.Sha256 + ".bundle");
        var bytes = File.ReadAllBytes(cached);
        // Flips the bits of one byte and keeps the length, so a check of the size alone would not
        // notice the change.
        bytes[^10] ^= 0xFF;
        File.WriteAllBytes(cached, bytes);
        // Forgets the requests of the first download, so the single request expected below can
        // only be the repeated one.
        bed.Server.ClearRequests();

        var second = bed.NewSystem();
        var again = second.CreatePackage(ContentTestBed.PackageName);
        var init = again.InitializeAsync(new HostParameters { RemoteServices = bed.Remote });
        ContentTestBed.Pump(second, () => init.IsDone);
        var handle = again.LoadAssetAsync<TextAsset>("Js/main.js");

        Assert.Equal("export const main = 1;", Loaded<TextAsset>(second, handle).Text);
        Assert.Single(bed.Server.Requests, r => r.Path.EndsWith(js.FileName, StringComparison.Ordinal));
        Assert.Contains(bed.Logs, l => l.Text.Contains("failed its check", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_offline_mode_reads_the_built_in_content_and_fetches_nothing()
    {
        await using var bed = await ContentTestBed.CreateAsync();
        // Replaces the bed's default content.json and marks the three folders as built in; Publish
        // must come after it to take this up.
        bed.Write("content.json", """{"folders":{"Js":{"tags":["InApk"],"builtin":true},"map":{"builtin":true},"ui":{"builtin":true}}}""");
        bed.Publish(builtin: bed.BuiltinRoot);
        bed.Server.ClearRequests();
        var system = bed.NewSystem();
        var package = system.CreatePackage(ContentTestBed.PackageName);
        var init = package.InitializeAsync(new OfflineParameters());
        ContentTestBed.Pump(system, () => init.IsDone);

        Assert.True(init.Status == OperationStatus.Succeeded, init.Error);
        Assert.Equal("1.0.0", package.GetPackageVersion());
        Assert.Equal("export const main = 1;", Loaded<TextAsset>(system, package.LoadAssetAsync<TextAsset>("Js/main.js")).Text);
        // With all content built in there is nothing left to download.
        Assert.Equal(0, package.CreateResourceDownloader(4, 1, 10, 0).TotalDownloadCount);
        Assert.True(File.Exists(Path.Combine(bed.BuiltinRoot, "BuildinFileManifest.json")));
        Assert.Empty(bed.Server.Requests);
    }

    [Fact]
    public async Task After_a_manifest_update_loads_give_the_new_content_and_clearing_the_cache_keeps_only_what_it_uses()
    {
        await using var bed = await ContentTestBed.CreateAsync();
        bed.Publish("1.0.0");
        var system = bed.NewSystem();
        var package = bed.StartPackage(system, "1.0.0");
        var job = package.CreateResourceDownloader(4, 1, 10, 0);
        job.BeginDownload();
        ContentTestBed.Pump(system, () => job.IsDone);
        var old = package.LoadAssetAsync<TextAsset>("Js/main.js");
        Assert.Equal("export const main = 1;", Loaded<TextAsset>(system, old).Text);
        bed.Write("Js/main.js", "export const main = 2;");
        // Only Js/main.js changed, so the ui and map bundles must keep their SHA-256 for the
        // counts below to hold.
        var v2 = bed.Publish("1.0.1");
        var update = package.UpdatePackageManifestAsync("1.0.1");
        ContentTestBed.Pump(system, () => update.IsDone);
        var files = Path.Combine(bed.CacheRoot, ContentTestBed.PackageName, "files");
        // Still the three files of 1.0.0: updating the manifest fetches no bundles.
        Assert.Equal(3, Directory.GetFiles(files).Length);
        Assert.Equal("export const main = 2;", Loaded<TextAsset>(system, package.LoadAssetAsync<TextAsset>("Js/main.js")).Text);
        // The handle taken before the update keeps the old content, although the same key now
        // gives the new one.
        Assert.Equal("export const main = 1;", old.GetAssetObject<TextAsset>()!.Text);

        var clear = package.ClearUnusedCacheFilesAsync();
        ContentTestBed.Pump(system, () => clear.IsDone);

        Assert.Equal(OperationStatus.Succeeded, clear.Status);
        var kept = Directory.GetFiles(files).Select(Path.GetFileNameWithoutExtension).ToHashSet();
        // Loading the new main.js brought a fourth file, the new js bundle; clearing removes the
        // old js bundle and leaves three.
        Assert.Equal(3, kept.Count);
        // Cache files are named by their SHA-256, so names without extension compare directly with
        // the manifest. Subset takes the larger set first.
        Assert.Subset(v2.Manifest.Bundles.Select(b => b.Sha256).ToHashSet(), kept!);
        Assert.Single(Directory.GetFiles(Path.Combine(bed.CacheRoot, ContentTestBed.PackageName, "manifests"), "*.json"));
    }
}

/*
 * Pins down how AssetsPackageMgr caches asset handles by key and which of its loads go around that
 * cache. Bed publishes and starts a package, the tests call the shared instance through Mgr, and
 * bed.Await or StepUntil moves the engine until a load is through. Two dictionaries carry the
 * cache, one of them leading from a handle back to its key, and several tests check that both stay
 * in step. Other tests cover the video files, the version queries, the package choice and the
 * download limits.
 */
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using OrvekTS;

namespace Orvek.Client.Tests.Assets;

[Collection("Engine")]
public sealed class AssetsPackageMgrTests
{
    private static async Task<PatchBed> Bed()
    {
        var bed = await PatchBed.CreateAsync();
        bed.Write("pics/a.png", "png-a");
        bed.Write("video/intro.mp4", "mp4-bytes");
        // With "address":"name" the js and video files are loaded by bare file name, as
        // "bundle.js" and "intro.mp4". Folders not named here keep their path in the key, as in
        // "pics/a.png".
        bed.Write("content.json", """{"folders":{"js":{"tags":["InApk"],"address":"name"},"video":{"address":"name"}}}""");
        bed.Publish("1.0.1");
        bed.StartPackage("1.0.1");
        return bed;
    }

    private static AssetsPackageMgr Mgr => AssetsPackageMgr.Instance;

    /// <summary>What the cache holds under the key before the load; then the load; then what comes out.</summary>
    [Theory]
    [InlineData("text", "text", "same text, at once")]
    [InlineData("text", "texture", "null, at once, entry kept")]
    [InlineData("failed handle", "text", "null, at once, entry kept")]
    [InlineData("failed handle", "handle", "same handle, at once")]
    [InlineData("nothing", "text", "loaded and cached")]
    [InlineData("nothing", "missing", "null, nothing cached")]
    public async Task Cache_first_loads(string cached, string load, string expected)
    {
        await using var bed = await Bed();
        // The package has no "none.js". Both the failed handle and the missing asset use that key;
        // they differ in whether a LoadHandle has already put a failed entry in the cache.
        var key = cached == "failed handle" || load == "missing" ? "none.js" : "bundle.js";
        AssetHandle? before = null;
        if (cached == "text") Assert.NotNull(bed.Await(Mgr.LoadTextAsset(key)));
        if (cached == "failed handle") Assert.Equal(OperationStatus.Failed, bed.Await(Mgr.LoadHandle(key)).Status);
        before = Mgr.GetHandleByKey(key);
        var cachedAsset = before?.AssetObject;

        // The three loads return different task types, so each is wrapped into a Task<object?>.
        // The wrapper continues on the thread pool and may complete a little after the load
        // itself, so it cannot show whether the answer came at once; the repeated call at the end
        // checks that on the bare task.
        Task<object?> result = load switch
        {
            "text" or "missing" => Mgr.LoadTextAsset(key).ContinueWith(t => (object?)t.Result, TaskScheduler.Default),
            "texture" => Mgr.LoadTexture(key).ContinueWith(t => (object?)t.Result, TaskScheduler.Default),
            _ => Mgr.LoadHandle(key).ContinueWith(t => (object?)t.Result, TaskScheduler.Default),
        };
        var atOnce = cached != "nothing";
        var value = bed.Await(result);
        var after = Mgr.GetHandleByKey(key);

        switch (expected)
        {
            case "same text, at once":
                Assert.Same(cachedAsset, value);
                Assert.Same(before, after);
                break;
            // This covers two cases: a text is cached but a texture is asked for, and a failed
            // handle is cached but a text is asked for. In both the caller gets null, and the
            // entry is neither replaced nor loaded anew.
            case "null, at once, entry kept":
                Assert.Null(value);
                Assert.Same(before, after);
                break;
            case "same handle, at once":
                Assert.Same(before, value);
                break;
            case "loaded and cached":
                Assert.Equal("require('x');", Assert.IsType<TextAsset>(value).Text);
                Assert.Same(value, after!.AssetObject);
                // The reverse dictionary must name the same key, since a release by handle has no
                // key of its own to go by.
                Assert.Equal(key, Mgr.AssetHandleDicB[after]);
                break;
            // A failed LoadTextAsset leaves no entry, unlike LoadHandle, which keeps even a failed
            // handle.
            case "null, nothing cached":
                Assert.Null(value);
                Assert.Null(after);
                break;
        }

        if (atOnce)
        {
            // A cached key is answered without a load: the same frame, no new handle.
            var again = load == "handle" ? (Task)Mgr.LoadHandle(key) : load == "texture" ? Mgr.LoadTexture(key) : Mgr.LoadTextAsset(key);
            Assert.True(again.IsCompleted);
        }
    }

    [Fact]
    public async Task A_failed_handle_stays_cached_until_released_then_the_key_is_loaded_again()
    {
        await using var bed = await Bed();
        var failed = bed.Await(Mgr.LoadHandle("none.js"));
        Assert.Same(failed, bed.Await(Mgr.LoadHandle("none.js")));

        // Releasing by key both releases the failed handle and frees the key. Without it the key
        // would go on answering with the same failure, as the line above shows.
        Mgr.ReleaseAsset("none.js");
        Assert.True(failed.IsReleased);
        var retried = Mgr.LoadHandle("none.js");
        // An incomplete task shows that a real load has begun, for a cached key is answered with a
        // completed one.
        Assert.False(retried.IsCompleted);
        Assert.NotSame(failed, bed.Await(retried));
    }

    [Fact]
    public async Task A_replaced_handle_is_released_and_releasing_it_later_keeps_the_newer_entry()
    {
        await using var bed = await Bed();
        var results = new List<ImageAsset?>();
        Mgr.LoadTexture("pics/a.png", results.Add);
        bed.StepUntil(() => results.Count == 1);
        var first = Mgr.GetHandleByKey("pics/a.png")!;
        // The callback form loads again even though the key is cached, in contrast to the task
        // form of LoadTexture. The new handle takes the entry over and the manager releases the
        // old one.
        Mgr.LoadTexture("pics/a.png", results.Add);
        bed.StepUntil(() => results.Count == 2);
        var second = Mgr.GetHandleByKey("pics/a.png")!;

        Assert.NotSame(first, second);
        // The texture of the second load must still have its bytes after the first handle was
        // released.
        Assert.Equal("png-a"u8.ToArray(), results[1]!.EncodedBytes);
        Assert.True(first.IsReleased);
        Assert.False(Mgr.AssetHandleDicB.ContainsKey(first));

        // The first handle is no longer the one under this key. A release that went by the key
        // alone would throw out the second handle, which is still in use.
        Mgr.ReleaseAsset(first);
        Assert.Same(second, Mgr.GetHandleByKey("pics/a.png"));

        Mgr.ReleaseAsset(second);
        Assert.Null(Mgr.GetHandleByKey("pics/a.png"));
        Assert.Empty(Mgr.AssetHandleDicB);
    }

    [Fact]
    public async Task Release_of_what_is_not_cached_changes_nothing_but_still_releases_the_handle()
    {
        await using var bed = await Bed();
        bed.Await(Mgr.LoadTextAsset("bundle.js"));
        // Loaded straight from the package, so this handle belongs to the same asset as the cached
        // one but is unknown to the manager.
        var stranger = bed.System.DefaultPackage!.LoadAssetAsync("bundle.js");
        bed.StepUntil(() => stranger.IsDone);

        Mgr.ReleaseAsset("not-cached");
        // The cast picks the overload that takes a handle; a bare null would fit the string
        // overload just as well and not compile.
        Mgr.ReleaseAsset((AssetHandle)null!);
        Mgr.ReleaseAsset(stranger);

        Assert.True(stranger.IsReleased);
        Assert.Single(Mgr.AssetHandleDicA);
        Assert.Single(Mgr.AssetHandleDicB);
    }

    [Fact]
    public async Task The_callback_texture_load_reports_a_failure_with_null_and_an_error()
    {
        await using var bed = await Bed();
        var results = new List<ImageAsset?>();
        Mgr.LoadTexture("pics/none.png", results.Add);
        bed.StepUntil(() => results.Count == 1);

        Assert.Null(results[0]);
        Assert.Empty(Mgr.AssetHandleDicA);
        // The caller learns of the failure through a null texture, and the key appears in the
        // error log.
        Assert.Contains("贴图 ==> pics/none.png 资源加载失败!", bed.Lines(LogSeverity.Error));
    }

    [Fact]
    public async Task Per_load_texture_handles_are_released_one_by_one_and_never_touch_the_cache()
    {
        await using var bed = await Bed();
        var loads = new List<(ImageAsset? Texture, AssetHandle? Handle)>();
        Mgr.LoadTextureHandle("pics/a.png", (t, h) => loads.Add((t, h)));
        Mgr.LoadTextureHandle("pics/a.png", (t, h) => loads.Add((t, h)));
        Mgr.LoadTextureHandle("pics/none.png", (t, h) => loads.Add((t, h)));
        bed.StepUntil(() => loads.Count == 3);

        // These handles belong to the caller, who has to release each one; the manager keeps no
        // entry through which they could be found again.
        Assert.Empty(Mgr.AssetHandleDicA);
        var good = loads.Where(l => l.Handle is not null).ToList();
        Assert.Equal(2, good.Count);
        // A failed load still calls back, with neither texture nor handle, so the caller has
        // nothing to release.
        Assert.Contains(loads, l => l == (null, null));
        Mgr.ReleaseAsset(good[0].Handle!);
        Assert.True(good[0].Handle!.IsReleased);
        // Both loads used the same key, yet releasing the first must leave the second handle and
        // its asset usable.
        Assert.False(good[1].Handle!.IsReleased);
        Assert.NotNull(good[1].Handle!.AssetObject);
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/../../escape")]
    [InlineData("/tmp/rooted")]
    [InlineData("")]
    public async Task Video_keys_that_would_leave_the_temporary_folder_are_refused(string key)
    {
        await using var bed = await Bed();
        // The call stands outside Assert.Throws, so the refusal has to arrive through the returned
        // task and not as an exception from the call itself.
        var load = Mgr.LoadVideoClip(key);
        var error = Assert.Throws<ArgumentException>(() => bed.Await(load));
        Assert.Contains("temporary folder", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_video_is_written_to_the_temporary_folder_and_answered_as_key_bar_path()
    {
        await using var bed = await Bed();
        var answer = bed.Await(Mgr.LoadVideoClip("intro.mp4"));
        // ".mp4" is appended to the key whatever its ending, so the key "intro.mp4" becomes the
        // file "intro.mp4.mp4".
        var path = Application.TemporaryDataPath + "/intro.mp4.mp4";
        Assert.Equal("intro.mp4|" + path, answer);
        Assert.Equal("mp4-bytes", File.ReadAllText(path));
        Assert.Empty(Mgr.AssetHandleDicA);
        // A missing video throws, where a missing text or texture gives null.
        Assert.ThrowsAny<Exception>(() => bed.Await(Mgr.LoadVideoClip("missing")));
    }

    [Fact]
    public async Task Bytes_versions_unknown_packages_and_the_UI_loader_function()
    {
        await using var bed = await Bed();
        var bytes = bed.Await(Mgr.LoadTextBytes("bundle.js"))!;
        // Count says how much of Bytes is content, so the comparison stops there.
        Assert.Equal("require('x');"u8.ToArray(), bytes.Bytes[..bytes.Count]);
        Assert.Null(bed.Await(Mgr.LoadTextBytes("none.js")));

        Assert.Equal("1.0.1", Mgr.GetAssetVersion());
        Assert.Equal("1.0.1", bed.Await(Mgr.GetRemoteAssetVersion()));
        // From here on the server answers version requests with status 500, so the successful
        // query has to come first. The failure shows as an empty string, not as an exception.
        bed.Server.AddFault(new Orvek.DevServer.DevServerFault { PathContains = ".version", FailStatus = 500 });
        Assert.Equal("", bed.Await(Mgr.GetRemoteAssetVersion()));

        // Clearing the package first proves that the unknown name falls back to DefaultPackage,
        // and that the old choice was not simply left standing.
        Mgr.CurrentPackage = null;
        Mgr.SetAssetPackage("NoSuchPackage");
        Assert.Contains("ContentSystem ==> NoSuchPackage不存在", bed.Lines(LogSeverity.Error));
        Assert.Equal("DefaultPackage", Mgr.CurrentPackage!.PackageName);

        // The loader function answers from the cache and starts no load: null here, and the cached
        // asset for the same key once LoadTextAsset has run.
        Assert.Null(AssetsPackageMgr.VantorLoadFunc("cfg/game.txt", "txt", typeof(object)));
        var text = bed.Await(Mgr.LoadTextAsset("cfg/game.txt"));
        Assert.Same(text, AssetsPackageMgr.VantorLoadFunc("cfg/game.txt", "bytes", typeof(byte[])));
        // The toolkit asks for a package description as text, and gets the text.
        Assert.Equal(text!.Text, AssetsPackageMgr.VantorLoadFunc("cfg/game.txt", ".json", typeof(string)));

        Mgr.SetMaxDownloadCount(3);
        Mgr.SetSingleDownloadSpeed(256);
        Assert.Equal((3, 256), (Mgr.CurrentPackage.MaxDownloadCount, Mgr.CurrentPackage.SingleDownloadSpeed));
    }

    [Fact]
    public async Task Without_a_package_loads_fail_and_the_limits_do_nothing()
    {
        await using var bed = await Bed();
        var fresh = new AssetsPackageMgr();
        Assert.Equal(5, fresh.OnceDownloadCount);
        // With no package set there is nothing to pass the limits to, and the two calls return
        // without throwing, unlike the loads below.
        fresh.SetMaxDownloadCount(3);
        fresh.SetSingleDownloadSpeed(3);
        Assert.Throws<InvalidOperationException>(() => bed.Await(fresh.LoadTextAsset("bundle.js")));
        Assert.Throws<InvalidOperationException>(() => fresh.GetAssetVersion());
        // The callback form has no task to carry the error, so the exception comes directly out of
        // the call.
        Assert.Throws<InvalidOperationException>(() => fresh.LoadTexture("bundle.js", null));
        Assert.NotSame(fresh, AssetsPackageMgr.Instance);
    }
}

/*
 * Checks how UILoader loads, shares and releases pictures by key, with Textures in place of the
 * real source. A load waits in _pending until a test completes it through Arrive, which also fills
 * _cache, so a test decides exactly when a picture comes. _loads and _releases record the calls in
 * order, and _console collects what is logged. The constructor installs the fake in a headless
 * engine before a test creates its first loader.
 */
using Orvek.Client.Assets;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using Orvek.Engine.Testing;
using Orvek.Engine.Ui;

namespace Orvek.Client.Tests.Ui;

public sealed class UILoaderTests : IDisposable
{
    private sealed class Tex : ITexture
    {
        public int Width => 16;
        public int Height => 16;
        public bool IsRenderTarget => false;
        public bool IsAlive { get; set; } = true;
    }

    private readonly HeadlessEngine _engine = new();
    private readonly UiTextures _textures;
    /// <summary>
    /// A list per key, because Load makes a new source for each call that comes before the key is
    /// answered.
    /// </summary>
    private readonly Dictionary<string, List<TaskCompletionSource<ITexture?>>> _pending = new();
    private readonly Dictionary<string, ITexture> _cache = new();
    private readonly List<string> _loads = new(), _releases = new();
    private readonly FlowConsole _console = new();

    public UILoaderTests()
    {
        // The field and the installed instance are one object, so UseCount in the tests reads the
        // counts that the loaders change.
        UiTextures.Use(_engine.Runtime, _textures = new Textures(this));
    }

    /// <summary>Loads that wait until a test lets them arrive; a key that arrived answers at once until it is released.</summary>
    private sealed class Textures(UILoaderTests test) : UiTextures
    {
        public override Task<ITexture?> Load(string key)
        {
            // Recorded before the cache is looked at, so _loads also counts requests that are
            // answered at once.
            test._loads.Add(key);
            if (test._cache.TryGetValue(key, out var cached)) return Task.FromResult<ITexture?>(cached);
            var tcs = new TaskCompletionSource<ITexture?>();
            if (!test._pending.TryGetValue(key, out var waiting)) test._pending[key] = waiting = new();
            waiting.Add(tcs);
            return tcs.Task;
        }

        public override void Release(string key)
        {
            test._releases.Add(key);
            // Forgetting the picture makes the next Load of this key wait again.
            test._cache.Remove(key);
        }
    }

    public void Dispose()
    {
        _console.Dispose();
        _engine.Dispose();
    }

    private IReadOnlyList<string> _errors =>
        _console.Entries.Where(e => e.Severity is LogSeverity.Error or LogSeverity.Exception).Select(e => e.Text).ToList();

    /// <summary>
    /// Answers the waiting loads of a key, then pumps the engine so that their follow-up work is
    /// done before the test goes on. A null texture stands for a missing picture and is not cached.
    /// A key without a waiting load throws KeyNotFoundException.
    /// </summary>
    private void Arrive(string key, ITexture? texture)
    {
        if (texture != null) _cache[key] = texture;
        foreach (var tcs in _pending[key]) tcs.SetResult(texture);
        _pending.Remove(key);
        _engine.Pump();
    }

    [Fact]
    public void Missing_picture_logs_the_component_path_outermost_first_and_empties_the_key()
    {
        // Component and display object get different names because the logged path writes both, as
        // in "B(Bag)".
        UiRoot.inst.name = "R0";
        UiRoot.inst.displayObject.name = "R";
        var bag = new UiComponent { name = "Bag" };
        bag.displayObject.name = "B";
        UiRoot.inst.AddChild(bag);
        var loader = new UILoader { name = "icon" };
        loader.displayObject.name = "L";
        bag.AddChild(loader);

        loader.url = "Icons/none";
        Assert.Equal("Icons/none", loader.customResName);
        Arrive("Icons/none", null);

        Assert.Equal(new[] { "组件路径:/R(R0)/B(Bag)/L(icon)  资源名:Icons/none" }, _errors);
        Assert.Equal(("", true), (loader.customResName, loader.loadFailed));
    }

    [Fact]
    public void Same_url_does_nothing_while_shown_and_reloads_after_its_release()
    {
        var loader = new UILoader();
        loader.url = "Icons/sword";
        Arrive("Icons/sword", new Tex());
        loader.url = "Icons/sword";
        // Still one load: assigning the url that is already shown asks for nothing.
        Assert.Single(_loads);

        loader.UIRelease();
        Assert.Equal(new[] { "Icons/sword" }, _releases);
        // The release clears the url as well as the key, so assigning the same url again counts as
        // a change.
        Assert.Equal(("", ""), (loader.url, loader.customResName));
        loader.url = "Icons/sword";
        Assert.Equal(2, _loads.Count);
    }

    [Fact]
    public void Loaders_sharing_a_key_keep_it_until_the_last_one_lets_go()
    {
        var first = new UILoader { url = "Icons/gem" };
        Arrive("Icons/gem", new Tex());
        var second = new UILoader { url = "Icons/gem" }; // taken from the cache at once
        Assert.Same(first.texture!.nativeTexture, second.texture!.nativeTexture);
        Assert.Equal(2, _textures.UseCount("Icons/gem"));

        first.UIRelease();      // one loader's release leaves the other's picture alone
        first.url = "ui://x";   // a package URL without its item: nothing external
        Assert.Empty(_releases);
        Assert.True(second.texture!.isAlive);

        second.Dispose();
        Assert.Equal(new[] { "Icons/gem" }, _releases);
        Assert.Equal(0, _textures.UseCount("Icons/gem"));
        Assert.Equal(new[] { "Icons/gem", "Icons/gem" }, _loads);
    }

    [Fact]
    public void Loader_disposed_or_redirected_while_loading_never_shows_the_late_picture()
    {
        var gone = new UILoader { url = "Icons/cape" };
        // Disposed while its load still waits. The key must be released exactly once, checked
        // after the late picture has arrived.
        gone.Dispose();
        Assert.True(gone.isDispos);
        Arrive("Icons/cape", new Tex());
        Assert.Equal(new[] { "Icons/cape" }, _releases);

        var shown = new UILoader { url = "Icons/ring" };
        var moved = new UILoader { url = "Icons/ring" };
        Arrive("Icons/ring", new Tex());
        Assert.NotNull(shown.texture);
        // Uses of ring drop from two to one, so ring is not released and _releases still holds
        // only cape.
        moved.url = "Icons/boots"; // the one that moved on took its use of ring with it
        Assert.Equal(1, _textures.UseCount("Icons/ring"));
        Assert.Single(_releases);
    }

    [Fact]
    public void Failed_asynchronous_load_is_logged_and_leaves_the_loader_empty()
    {
        var loader = new UILoader { url = "Icons/bad" };
        // Fails the waiting load directly, since Arrive can only deliver a result; the pump then
        // carries the failure to the loader.
        _pending["Icons/bad"][0].SetException(new IOException("disk gone"));
        _engine.Pump();
        Assert.Contains(_errors, e => e.Contains("disk gone"));
        Assert.Null(loader.texture);

        var missing = new UILoader { url = "ui://nopkgitem" };
        // Already failed when the initializer returns, with no pump in between.
        Assert.True(missing.loadFailed);
        Assert.Single(_loads); // a missing package item is a failed load, not an asset key
    }
}

/*
 * Runs TSMgr.init against a fake text source and checks which texts land in dic, under which keys,
 * in which order, and what is logged. The start-up modules load first, then bundle.js, then its
 * map, so a failure part way leaves the entries added before it. A HostScope is opened first in
 * each test, and the fake goes into BootServices.Current.ScriptTexts before init runs. The last
 * two tests skip init: they fill a registry with addScript and look it up through ScriptLoader or
 * getScript.
 */
using Orvek.Client.Host;
using Orvek.Engine.Core;
using Orvek.Scripting.Hosting;
using OrvekTS;

namespace Orvek.Client.Tests.Host;

[Collection("Engine")]
public class TSMgrTests
{
    private const string Root = "Assets/AssetsPackage/Js/";

    /// <summary>
    /// The dic keys expected for the start-up modules, in load order: "jsmodule" becomes
    /// Assets/AssetsPackage/Js/startup/jsmodule.mjs.
    /// </summary>
    private static readonly string[] ModulePaths = StartupModules.Names.Select(n => Root + "startup/" + n + ".mjs").ToArray();

    [Fact]
    public async Task Init_loads_the_modules_then_the_bundle_and_its_map_in_order_and_logs_each_stage()
    {
        using var scope = new HostScope();
        var texts = new FakeScriptTexts("module.exports = 'game';") { Yield = true };
        texts.Texts["bundle.js.map"] = "{}";
        BootServices.Current.ScriptTexts = texts;

        var loading = TSMgr.Instance.init();
        // The task is polled while the engine is pumped; awaiting it at once would leave nobody
        // calling Pump to carry the yielding load on.
        while (!loading.IsCompleted)
        {
            scope.Engine.Pump();
        }

        Assert.True(await loading);
        Assert.Equal(StartupModules.Names.Append("bundle.js").Append("bundle.js.map"), texts.Requested);
        // The bundle is requested as bundle.js but stored with .mjs appended, while the map keeps
        // its own name.
        Assert.Equal(ModulePaths.Append(Root + "bundle.js.mjs").Append(Root + "bundle.js.map"), TSMgr.Instance.dic.Keys);
        Assert.Equal("module.exports = 'game';", TSMgr.Instance.dic[Root + "bundle.js.mjs"]);
        Assert.Equal(["加载脚本", "加载脚本设置进度...", "加载脚本完成"], scope.Lines(LogSeverity.Log));
    }

    [Fact]
    public async Task A_missing_bundle_completes_with_false_and_an_error_naming_it()
    {
        using var scope = new HostScope();
        BootServices.Current.ScriptTexts = new FakeScriptTexts(bundle: null);

        Assert.False(await TSMgr.Instance.init());

        Assert.Contains("bundle.js", Assert.Single(scope.Lines(LogSeverity.Error)));
        Assert.DoesNotContain("加载脚本完成", scope.Lines(LogSeverity.Log));
        // A missing bundle gives false instead of an exception, and the modules loaded before it
        // stay registered.
        Assert.Equal(ModulePaths, TSMgr.Instance.dic.Keys);
    }

    [Fact]
    public async Task A_missing_start_up_module_fails_naming_it_and_keeps_the_ones_before_it()
    {
        using var scope = new HostScope();
        var texts = new FakeScriptTexts("module.exports = 1;", "jsmodule");
        BootServices.Current.ScriptTexts = texts;

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => TSMgr.Instance.init());

        Assert.Contains("jsmodule", error.Message);
        // Take(index) stops just short of jsmodule, so only the names ahead of it are expected as
        // keys.
        Assert.Equal(ModulePaths.Take(StartupModules.Names.ToList().IndexOf("jsmodule")), TSMgr.Instance.dic.Keys);
        Assert.DoesNotContain("bundle.js", texts.Requested);
    }

    [Fact]
    public async Task A_second_init_replaces_the_texts_while_addScript_still_refuses_duplicates()
    {
        using var scope = new HostScope();
        var texts = new FakeScriptTexts("module.exports = 'old';");
        BootServices.Current.ScriptTexts = texts;
        await TSMgr.Instance.init();
        // The key stays the same and only the text changes, so the second init has to overwrite an
        // entry that addScript would refuse.
        texts.Texts["bundle.js"] = "module.exports = 'new';";

        Assert.True(await TSMgr.Instance.init());
        Assert.Equal("module.exports = 'new';", TSMgr.Instance.getScript(Root + "bundle.js.mjs"));

        Assert.Throws<ArgumentException>(() => TSMgr.Instance.addScript(Root + "bundle.js.mjs", "other"));
        Assert.Equal("module.exports = 'new';", TSMgr.Instance.getScript(Root + "bundle.js.mjs"));
    }

    /// <summary>
    /// A path ending in .js gets .mjs appended and other paths are used as they are. So "bundle"
    /// misses although bundle.js is registered, and "a/b.mjs" misses because the entry is
    /// a/b.js.mjs.
    /// </summary>
    [Theory]
    [InlineData("bundle.js", Root + "bundle.js.mjs", true)]
    [InlineData("bundle", Root + "bundle", false)]
    [InlineData("a/b.js", Root + "a/b.js.mjs", true)]
    [InlineData("a/b.mjs", Root + "a/b.mjs", false)]
    [InlineData("startup/jsinit.mjs", Root + "startup/jsinit.mjs", true)]
    public void The_loader_answers_module_paths_from_their_virtual_paths(string modulePath, string virtualPath, bool present)
    {
        using var scope = new HostScope();
        TSMgr.Instance.addScript(Root + "bundle.js.mjs", "bundle text");
        TSMgr.Instance.addScript(Root + "a/b.js.mjs", "b text");
        TSMgr.Instance.addScript(Root + "startup/jsinit.mjs", "init text");
        var loader = new ScriptLoader();

        Assert.Equal(present, loader.FileExists(modulePath));
        var text = loader.ReadFile(modulePath, out var debugPath);

        Assert.Equal(virtualPath, debugPath);
        Assert.Equal(present, text is not null);
        // FileExists and ReadFile together leave one line, on a hit and on a miss alike.
        Assert.Equal(["getScript:  " + virtualPath], scope.Lines(LogSeverity.Log));
    }

    [Fact]
    public void A_registry_made_by_a_script_is_separate_and_the_loader_never_consults_it()
    {
        using var scope = new HostScope();
        var own = new TSMgr();
        own.addScript(Root + "bundle.js.mjs", "text");

        Assert.NotSame(TSMgr.Instance, own);
        // The key exists in the script's own registry, yet the loader misses it because it looks
        // only in TSMgr.Instance.
        Assert.False(new ScriptLoader("root").FileExists("bundle.js"));
        Assert.Null(own.getScript(Root + "missing"));
        Assert.Equal("getScript:  " + Root + "missing", Assert.Single(scope.Lines(LogSeverity.Log)));
    }
}

/*
 * Checks the client's bindings and stored state by running scripts in real V8 and reading back
 * values or error messages. BindingTests shares one engine and environment within a test and
 * covers argument checks, number conversion and the script loader. ScriptHookTests follows a
 * script callback past the end of its environment, and PreferencePersistenceTests restarts the
 * engine on the same folder to see that saved values return.
 */
using Orvek.Client.Tests.Framework.Scripts;
using Orvek.Engine.Core;
using Orvek.Engine.Testing;
using Orvek.Scripting.Hosting;
using OrvekTS;

namespace Orvek.Client.Tests.Host;

/// <summary>The checked members of the host's facades, data asset, preferences and loader, from real V8.</summary>
[Collection("Engine")]
public sealed class BindingTests : IDisposable
{
    private readonly HostScope scope = new();
    private readonly ScriptEnvironment env;

    public BindingTests()
    {
        // The environment is built on the engine's context, so the scope must exist first; its
        // field initialiser runs before this body.
        env = ClientScripts.NewEnvironment(scope.Engine.Context);
    }

    public void Dispose()
    {
        // Released in reverse order of creation, so the engine outlives the environment that uses
        // its context.
        env.Dispose();
        scope.Dispose();
    }

    private object? Run(string code) => env.Evaluate("test", code);

    /// <summary>
    /// Wraps the code in a function, which keeps its constants out of later scripts, and returns
    /// the caught message or 'no error'. A result that is not a string becomes empty text and so
    /// matches neither.
    /// </summary>
    private string Error(string code) =>
        Run("(() => { try { " + code + "; return 'no error'; } catch (e) { return e.message; } })()") as string ?? "";

    [Theory]
    [InlineData("host.ProfilerUtility.BeginSample('a')", "no error")]
    [InlineData("host.ProfilerUtility.BeginSample('a', null)", "no error")]
    [InlineData("host.ProfilerUtility.BeginSample(null, undefined)", "no error")]
    [InlineData("host.ProfilerUtility.BeginSample()", "invalid arguments to BeginSample")]
    [InlineData("host.ProfilerUtility.BeginSample('a', 5)", "invalid arguments to BeginSample")]
    [InlineData("host.ProfilerUtility.BeginSample(5)", "invalid arguments to BeginSample")]
    [InlineData("host.ProfilerUtility.EndSample(1, 2, 3)", "no error")]
    [InlineData("host.ProfilerUtility.CounterAddValue('c', 3.7)", "no error")]
    [InlineData("host.DataStat.UserLogin('u', 'n', 1, 20, 'r', 'rn', 2, 30, 1, 5, 9)", "no error")]
    [InlineData("host.DataStat.Event('e')", "no error")]
    [InlineData("new host.DataStat(1, 2)", "no error")]
    public void The_facades_do_nothing_and_only_BeginSample_checks_its_arguments(string call, string expected)
    {
        // BeginSample wants text or null in both places and at least one argument, while EndSample
        // ignores extra arguments.
        Assert.Equal(expected, Error(call));
    }

    [Fact]
    public void A_script_made_data_asset_holds_the_defaults_and_hands_out_vector_copies()
    {
        // Stored on globalThis so that the later, separate scripts can reach the same object.
        Run("globalThis.c = new host.GameConfigData('ignored')");

        // This is 24.842 in single precision, seen as a double.
        Assert.Equal("number 24.841999053955078", Run("typeof c.ActorZ + ' ' + c.ActorZ"));
        Assert.Equal("750,750,750,750", Run("[c.WalkTime, c.WalkTimeAng, c.RunTime, c.RunTimeAng].join()"));
        Assert.Equal(true, Run(
            "['Up','RightUp','Right','RightDown','Down','LeftDown','Left','LeftUp'].every(d => { const v = c['Shadow' + d + 'Offset']; return v.x === 0 && v.y === 0; })"));

        // Reading the offset yields a copy, so changing x on it leaves the asset at 0; only
        // assigning a whole vector changes the asset.
        Run("const v = c.ShadowUpOffset; v.x = 5;");
        Assert.Equal(0, Convert.ToInt32(Run("c.ShadowUpOffset.x")));
        Run("c.ShadowUpOffset = new host.Orvek.Engine.Mathematics.Vector2(1, 2)");
        Assert.Equal("1,2", Run("[c.ShadowUpOffset.x, c.ShadowUpOffset.y].join()"));
        // The field holds whole numbers, and the fraction is cut off rather than rounded to 751.
        Run("c.WalkTime = 750.9");
        Assert.Equal(750, Convert.ToInt32(Run("c.WalkTime")));
    }

    [Fact]
    public void Preferences_round_trip_through_the_script_facade_and_a_first_run_reads_defaults()
    {
        Assert.Equal("invalid arguments to LocalDataManage constructor", Error("new host.LocalDataManage()"));
        // A key that was never saved gives back the caller's default.
        Assert.Equal(1, Convert.ToInt32(Run("host.LocalDataManage.GetInt('TopmostWindows', 1)")));
        // 7.9 is stored as 7, while 0.5 has an exact single-precision form and returns unchanged.
        Assert.Equal("true,true,true", Run(
            "[host.LocalDataManage.SaveInt('i', 7.9), host.LocalDataManage.SaveFloat('f', 0.5), host.LocalDataManage.SaveString('s', '中文')].join()"));
        Assert.Equal("7,0.5,中文,9", Run(
            "[host.LocalDataManage.GetInt('i', 0), host.LocalDataManage.GetFloat('f', 0), host.LocalDataManage.GetString('s', ''), host.LocalDataManage.GetInt('none', 9)].join()"));
    }

    [Fact]
    public void The_loader_constructor_checks_its_arguments_and_ReadFile_writes_the_path_back()
    {
        // The script is stored under its full key. ReadFile gets only 'a/b.js', adds the root path
        // in front and .mjs behind to find it, and writes the full path to the slot's value.
        TSMgr.Instance.addScript(TSMgr.TSPath + "a/b.js.mjs", "text");

        Assert.Equal("no error", Error("new host.OrvekTS.ScriptLoader(); new host.OrvekTS.ScriptLoader('root')"));
        Assert.Equal("invalid arguments to OrvekTS.ScriptLoader constructor", Error("new host.OrvekTS.ScriptLoader(1)"));
        Assert.Equal("text|Assets/AssetsPackage/Js/a/b.js.mjs", Run(
            "const slot = {}; const t = new host.OrvekTS.ScriptLoader().ReadFile('a/b.js', slot); t + '|' + slot.value"));
        // Scripts belong to one manager object: a new manager does not know the path that was
        // added to the shared instance.
        Assert.Equal("Assets/AssetsPackage/Js/|.mjs|false", Run(
            "[host.OrvekTS.TSMgr.TSPath, host.OrvekTS.TSMgr.TSEnd, new host.OrvekTS.TSMgr().checkScript(host.OrvekTS.TSMgr.TSPath + 'a/b.js.mjs')].join('|')"));
    }
}

[Collection("Engine")]
public sealed class ScriptHookTests
{
    [Fact]
    public void Hooks_and_switches_set_by_scripts_stay_and_a_hook_of_a_disposed_engine_is_inert()
    {
        using var scope = new HostScope();
        var env = ClientScripts.NewEnvironment(scope.Engine.Context);
        // The hook and the switch are set on the shared TSMain instance, so they remain there
        // after the environment that made them is gone.
        env.Evaluate("test", "const h = host.OrvekTS.TSMain.Instance; globalThis.calls = 0; h.JsOnDispose = () => calls++; h.isEnableJSUpdate = false;");

        TSMain.Instance.Dispose();
        Assert.Equal(1, Convert.ToInt32(env.Evaluate("test", "calls")));

        env.Dispose();
        // Counted just before the second Dispose, so that only the warning it causes makes the
        // difference.
        var warnings = scope.Lines(LogSeverity.Warning).Count();
        TSMain.Instance.Dispose();

        // The dead hook is still attached, and calling it logs one warning instead of throwing.
        Assert.NotNull(TSMain.Instance.JsOnDispose);
        Assert.False(TSMain.Instance.isEnableJSUpdate);
        Assert.Equal(warnings + 1, scope.Lines(LogSeverity.Warning).Count());
    }
}

[Collection("Engine")]
public class PreferencePersistenceTests
{
    [Fact]
    public void Saved_values_outlive_the_engine()
    {
        // A new folder name for each run keeps values from earlier runs out of the result.
        var config = Path.Combine(Path.GetTempPath(), "orvek-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new HeadlessEngine(configFolder: config))
            {
                Assert.True(LocalDataManage.SaveInt(Main.TopmostWindowsKey, 0));
                Assert.True(LocalDataManage.SaveString("name", "a \"b\""));
                // Writes the values out while the first engine is still alive; the second engine
                // shares nothing with it but the folder.
                Preferences.Save();
            }

            using (new HeadlessEngine(configFolder: config))
            {
                // The default of 1 differs from the saved 0, so a lost value would show. The
                // quoted name checks that quotation marks survive storage.
                Assert.Equal(0, LocalDataManage.GetInt(Main.TopmostWindowsKey, 1));
                Assert.Equal("a \"b\"", LocalDataManage.GetString("name", ""));
            }
        }
        finally
        {
            // Runs after a failed assertion too; the check is needed because deleting a folder
            // that does not exist throws and would hide the first error.
            if (Directory.Exists(config))
            {
                Directory.Delete(config, recursive: true);
            }
        }
    }
}

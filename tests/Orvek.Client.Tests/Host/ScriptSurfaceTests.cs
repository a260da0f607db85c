/*
 * Runs small JavaScript snippets against the host objects and checks both what the script sees and
 * what the C# side then holds. The constructor builds a Windows-player scope and a script
 * environment on its engine context; snippets run there one after another and hand values on
 * through globalThis. Work that ends later, such as a server start or a post's callback, needs the
 * engine pumped or stepped on this thread, so the tests drive it by hand instead of awaiting it.
 */
using Orvek.Client.Tests.Framework.Scripts;
using Orvek.Engine.Core;
using Orvek.Scripting.Hosting;
using OrvekTS;

namespace Orvek.Client.Tests.Host;

/// <summary>The configuration component, the quit gate and the script host as the scripts use them.</summary>
[Collection("Engine")]
public sealed class ScriptSurfaceTests : IDisposable
{
    private readonly HostScope scope;
    private readonly ScriptEnvironment env;

    public ScriptSurfaceTests()
    {
        scope = new HostScope(PlatformKind.WindowsPlayer);
        env = ClientScripts.NewEnvironment(scope.Engine.Context, [typeof(bool), typeof(string)]);
    }

    public void Dispose()
    {
        // The environment goes first because it was created on the engine context that the scope
        // owns.
        env.Dispose();
        scope.Dispose();
    }

    private object? Run(string code) => env.Evaluate("test", code);

    [Fact]
    public void A_script_posts_through_the_configuration_component_and_its_function_gets_the_result()
    {
        // The engine's context is this thread's: wait for the server while pumping it.
        var server = Pumped(StatsServer.StartAsync());
        try
        {
            ScriptPost(server);
        }
        finally
        {
            Pumped(server.DisposeAsync().AsTask());
        }
    }

    private void ScriptPost(StatsServer server)
    {
        BootTestScene.Config(d => d.AppChannel = EAppChannel.Channel08);
        // The global starts as null and becomes a string only in the callback, so the wait below
        // ends exactly when the callback has run.
        Run("globalThis.result = null; const g = host.GameData.ins;" +
            "g.PostMsg('" + server.Root + "/report', '{\"x\":1}', (ok, text) => { result = ok + ' ' + text; });");

        BootTestScene.StepUntil(scope, () => Run("result") is string);

        Assert.Equal("true 提交成功", Run("result"));
        // GetChannel gives the enum's name, while the enum value itself reaches the script as its
        // number, hence "Channel08 8".
        Assert.Equal("Channel08 8", Run("host.GameData.ins.GetChannel() + ' ' + host.GameData.ins.AppChannel"));
    }

    private T Pumped<T>(Task<T> task)
    {
        // The cast picks the non-generic overload; without it this method would call itself
        // without end.
        Pumped((Task)task);
        return task.Result;
    }

    private void Pumped(Task task)
    {
        // Only against a task that never ends.
        var patience = System.Diagnostics.Stopwatch.StartNew();
        while (!task.IsCompleted)
        {
            Assert.True(patience.Elapsed < BootTestScene.Patience, "the task never completed");
            scope.Engine.Pump();
            Thread.Sleep(1);
        }

        // Rethrows a failed task's own exception, not one wrapped in an AggregateException.
        task.GetAwaiter().GetResult();
    }

    [Fact]
    public void A_script_quit_callback_is_called_on_each_refused_quit_until_the_script_confirms()
    {
        WindowsQuit.RunOnStart();
        Run("globalThis.refused = 0; host.WindowsQuit.QuitCallBack = () => { refused++; if (refused == 2) host.WindowsQuit.SureQuit(); };");

        // The first quit makes refused 1 and changes nothing else. The second makes it 2, and
        // there the callback confirms, so one more step follows before QuitNow is checked.
        Application.Quit();
        scope.Engine.Step();
        Assert.False(Application.QuitNow);
        Application.Quit();
        scope.Engine.Step();
        scope.Engine.Step();

        Assert.Equal(2, Convert.ToInt32(Run("refused")));
        Assert.True(Application.QuitNow);
    }

    [Fact]
    public void Scripts_read_and_flip_the_host_switches_and_a_constructed_host_is_separate()
    {
        Assert.Equal("true,true,true,0", Run(
            "const m = host.OrvekTS.TSMain.Instance; [m.isEnableJSUpdate, m.isEnableFixedUpdate, m.isEnableRenderUpdate, m.JavaScriptDebugStyle].join()"));
        Run("host.OrvekTS.TSMain.Instance.isEnableRenderUpdate = false; host.OrvekTS.TSMain.Instance.JavaScriptDebugStyle = 2;");

        Assert.False(TSMain.Instance.isEnableRenderUpdate);
        Assert.Equal(EJavaScriptDebugStyle.Async, TSMain.Instance.JavaScriptDebugStyle);
        // The shared instance's render switch was just set to false, so a true here shows that a
        // constructed host has its own state.
        Assert.Equal(true, Run("new host.OrvekTS.TSMain() !== host.OrvekTS.TSMain.Instance && new host.OrvekTS.TSMain().isEnableRenderUpdate"));
    }
}

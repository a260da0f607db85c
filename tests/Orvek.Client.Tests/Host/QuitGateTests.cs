/*
 * Checks the gate that decides whether the application may quit, the shutdown that follows a quit,
 * and the background scroller. A quit request is settled on the next engine step: the gate either
 * lets it through, seen in Application.QuitNow, or refuses it and calls WindowsQuit.QuitCallBack.
 * Only the Windows player starts with a closed gate. HostScope resets the gate's static state
 * around each test, so callbacks must be set after the scope is created.
 */
using Orvek.Client.Host;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using OrvekTS;

namespace Orvek.Client.Tests.Host;

[Collection("Engine")]
public class QuitGateTests
{
    [Theory]
    [InlineData(PlatformKind.LinuxPlayer)]
    [InlineData(PlatformKind.Android)]
    [InlineData(PlatformKind.WindowsEditor)]
    public void Off_the_Windows_player_the_gate_is_always_open(PlatformKind platform)
    {
        using var scope = new HostScope(platform);
        var refusals = 0;
        WindowsQuit.QuitCallBack = () => refusals++;
        WindowsQuit.RunOnStart();

        // Both calls would close the gate on the Windows player; here GetIsQuit must still answer
        // true.
        WindowsQuit.SetIsQuit(false);
        WindowsQuit.CancelQuit();
        Assert.True(WindowsQuit.GetIsQuit());
        Application.Quit();
        scope.Engine.Step();

        Assert.True(Application.QuitNow);
        Assert.Equal(0, refusals);
    }

    [Fact]
    public void On_the_Windows_player_quits_are_refused_until_confirmed()
    {
        using var scope = new HostScope(PlatformKind.WindowsPlayer);
        var refusals = 0;
        WindowsQuit.QuitCallBack = () => refusals++;
        WindowsQuit.RunOnStart();
        // Starting twice must not hook the gate twice: the two requests below give 2 refusals,
        // where a double hook would give 4.
        WindowsQuit.RunOnStart();

        Application.RequestQuitFromWindow();
        scope.Engine.Step();
        Application.RequestQuitFromWindow();
        scope.Engine.Step();
        Assert.Equal(2, refusals);
        Assert.False(Application.QuitNow);

        // SureQuit confirms and also asks for the quit, so the test makes no request of its own
        // before stepping.
        WindowsQuit.SureQuit();
        scope.Engine.Step();
        Assert.True(Application.QuitNow);
        Assert.Equal(2, refusals);
    }

    [Fact]
    public void SetIsQuit_opens_the_gate_without_a_refusal_and_CancelQuit_closes_it()
    {
        using var scope = new HostScope(PlatformKind.WindowsPlayer);
        WindowsQuit.SetIsQuit(true);
        Assert.True(WindowsQuit.WantsToQuit());
        WindowsQuit.CancelQuit();
        Assert.False(WindowsQuit.GetIsQuit());
    }

    [Fact]
    public void A_failing_quit_callback_is_logged_and_the_quit_stays_refused()
    {
        using var scope = new HostScope(PlatformKind.WindowsPlayer);
        // The callback runs while the quit is being refused. Its exception must neither escape the
        // step nor turn the refusal into a quit.
        WindowsQuit.QuitCallBack = () => throw new InvalidOperationException("script quit handler broke");
        WindowsQuit.RunOnStart();

        Application.Quit();
        scope.Engine.Step();

        Assert.False(Application.QuitNow);
        Assert.Contains(scope.Entries, e => e.Severity == LogSeverity.Exception && e.Text.Contains("script quit handler broke"));
    }

    [Fact]
    public void The_gate_component_publishes_itself_and_the_window_operations_change_nothing()
    {
        using var scope = new HostScope(PlatformKind.WindowsPlayer);
        var gate = new SceneObject("Gate").AddComponent<WindowsQuit>();

        // Called to show that they return normally in a headless run and leave the gate closed.
        WindowsQuit.TopmostWindows(true);
        WindowsQuit.MaxWindows();
        WindowsQuit.SetMousePos(10, 10);

        Assert.Same(gate, WindowsQuit.ins);
        Assert.False(WindowsQuit.GetIsQuit());
    }

    /// <summary>
    /// On Linux the gate is open even unconfirmed; on the Windows player the outcome follows the
    /// confirmation.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.LinuxPlayer, false, true)]
    [InlineData(PlatformKind.WindowsPlayer, false, false)]
    [InlineData(PlatformKind.WindowsPlayer, true, true)]
    public async Task A_quit_through_the_engine_shuts_scripts_and_assets_down_only_through_an_open_gate(PlatformKind platform, bool confirmed, bool shutDown)
    {
        using var scope = new HostScope(platform);
        var journal = new BootJournal();
        BootServices.Current.AssetSystem = new FakeAssetSystem(journal);
        BootServices.Current.ScriptTexts = new FakeScriptTexts("module.exports = 1;");
        new SceneObject("Quit").AddComponent<BhvApplicationQuit>();
        BootTestScene.Boot();
        // Awaited first, because Initialize needs the loaded script texts to build the
        // environment. This enters the scripts directly, without the boot's timeline or download
        // event.
        await TSMgr.Instance.init();
        TSMain.Instance.Initialize();
        TSMain.Instance.JsOnApplicationQuit = () => journal.Add("scripts.quit");
        TSMain.Instance.JsOnDispose = () => journal.Add("scripts.dispose");
        // Kept in a local so that IsDisposed can still be read after the shutdown.
        var env = TSMain.Instance.jsEnv!;

        WindowsQuit.SetIsQuit(confirmed);
        Application.Quit();
        scope.Engine.Step();

        // Scripts must hear of the quit before they are disposed. The filter drops the asset call,
        // so its place in the order is not checked.
        Assert.Equal(shutDown ? ["scripts.quit", "scripts.dispose"] : [], journal.Names.Where(n => n.StartsWith("scripts")));
        Assert.Equal(shutDown, env.IsDisposed);
        Assert.Equal(shutDown, journal.Names.Contains("assets.Destroy"));
    }

    /// <summary>
    /// The offset is time times speed, wrapped at the tile size: 5.5 s * 2 = 11, and 11 wrapped at
    /// 10 leaves 1.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(4.0, 8f)]
    [InlineData(5.5, 1f)]
    [InlineData(6.0, 2f)]
    public void The_scroller_loops_along_the_forward_axis(double seconds, float z)
    {
        using var scope = new HostScope();
        var owner = new SceneObject("Background");
        owner.Transform.Position = new Vector3(1, 2, 3);
        var scroller = owner.AddComponent<BhvBackgroundScroller>();
        scroller.ScrollSpeed = 2;
        scroller.TileSizeZ = 10;

        // A frame of zero length brings the scroller up before time passes, so the seconds run
        // afterwards are its scrolling time.
        scope.Engine.StepSeconds(0);
        scope.Run(seconds, 0.05);

        Assert.Equal(1, owner.Transform.Position.x, 4);
        Assert.Equal(2, owner.Transform.Position.y, 4);
        // The offset is added to the starting z of 3, so 4 s end at 3 + 8 = 11.
        Assert.Equal(3 + z, owner.Transform.Position.z, 3);
    }

    /// <summary>
    /// A remainder by 0 or NaN is NaN and would ruin the position. NaN also fails every ordered
    /// comparison, so a test for "zero or less" alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_scroller_without_a_positive_tile_size_stays_where_it_is(float tile)
    {
        using var scope = new HostScope();
        var owner = new SceneObject("Background");
        owner.Transform.Position = new Vector3(0, 0, 5);
        var scroller = owner.AddComponent<BhvBackgroundScroller>();
        scroller.ScrollSpeed = 2;
        scroller.TileSizeZ = tile;

        // At speed 2 an unguarded scroller would have covered 3 units by now.
        scope.Run(1.5);

        Assert.Equal(new Vector3(0, 0, 5), owner.Transform.Position);
    }
}

/*
 * Drives the whole boot on a headless engine and checks when each collaborator is called, from the
 * first frame until the update screen is removed. Each test opens a HostScope, installs the fakes,
 * builds the scene with BootTestScene.Boot and steps game time. Since the fake patch flow raises
 * nothing, the tests raise DOWNLOAD_FINISHED themselves and then follow Main.EnterTask. Other
 * tests cover failing and repeated entries, the play mode, and what creation alone sets up.
 */
using System.Text;
using Orvek.Client.Host;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using OrvekTS;

namespace Orvek.Client.Tests.Host;

[Collection("Engine")]
public class MainTimelineTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the journal starts empty.
    /// </summary>
    private readonly BootJournal journal = new();

    /// <summary>
    /// Call it after creating the HostScope and before Boot, so that the fakes are in place by the
    /// first frame. A bundle that throws gives a failing script entry, while a left-out module
    /// makes the loading before it fail.
    /// </summary>
    private void InstallFakes(string? bundle = "module.exports = 1;", params string[] withoutModules)
    {
        BootServices.Current.UpdateScreen = new FakeUpdateScreen(journal);
        BootServices.Current.PatchFlow = new FakePatchFlow(journal);
        BootServices.Current.AssetSystem = new FakeAssetSystem(journal);
        BootServices.Current.ScriptTexts = new FakeScriptTexts(bundle, withoutModules);
    }

    [Fact]
    public async Task The_boot_runs_its_timeline_from_the_first_frame_to_the_removal_of_the_update_screen()
    {
        await using var server = await StatsServer.StartAsync();
        using var scope = new HostScope();
        // Declared after the scope, so it is disposed first and unbinds while the engine still
        // exists.
        using var events = new EventRecorder(TSEvent.TICK, TSEvent.RENDER_TICK);
        InstallFakes("module.exports = 1;");
        var main = BootTestScene.Boot(d =>
        {
            d.AppChannel = EAppChannel.Channel08;
            d.MD_URL = server.StoreUrl;
        });

        scope.Engine.StepSeconds(0.1);
        var first = Time.TimeSinceStartAsDouble;
        Assert.NotNull(SceneObject.Find("MusicPool"));
        Assert.Equal(1, events.Count(TSEvent.RENDER_TICK));
        Assert.Empty(journal.Calls);

        // Four frames of 0.1 s reach first + 0.4, short of the 0.5 s wait; the fifth frame below
        // crosses it.
        scope.Run(0.4);
        Assert.Empty(journal.Calls);
        scope.Run(0.1);
        Assert.Equal(["screen.CreateView"], journal.Names);
        Assert.Equal(first + 0.5, journal.TimeOf("screen.CreateView"), 2);
        Assert.Equal(ContentPlayMode.Host, GameData.ins!.PlayMode);

        // Ten more frames reach first + 1.5, when the patch flow runs. The asset system must be
        // initialised before it, with 30 ms slices and a threshold of 1024 * 1024 bytes.
        scope.Run(1.0);
        Assert.Equal(
            ["screen.CreateView", "assets.Initialize 30 ms 1048576", "patch.Run 2 on bus and driver"],
            journal.Names);
        Assert.Equal(first + 1.5, journal.TimeOf("patch.Run 2 on bus and driver"), 2);

        // The start-up event left the device (this channel posts) while the patch flow ran.
        BootTestScene.StepUntil(scope, () => !server.Requests.IsEmpty);
        // Assert.Single also fails if the event was posted twice.
        var posted = Encoding.UTF8.GetString(Assert.Single(server.Requests).Body);
        Assert.Equal(StatisticsBody.Create("100", Application.DeviceId, "Channel08"), posted);
        // RENDER_TICK came with the first frame, but TICK must stay silent until the scripts have
        // been entered.
        Assert.Equal(0, events.Count(TSEvent.TICK));

        // The handler sets EnterTask during the raise. The fake texts complete at once, so the
        // await needs no frames and "entered" is the game time of the raise.
        EventCenter.Instance.eventFunc(TSEvent.DOWNLOAD_FINISHED);
        await main.EnterTask!;
        var entered = Time.TimeSinceStartAsDouble;
        Assert.True(TSMain.Instance.isInitialized);
        Assert.Equal(["screen.HidUI", "screen.CloseMusic"], journal.Names.Skip(3));

        var engine = TSMain.Instance.jsEnv;
        // A repeated raise after a successful entry must keep the running script engine, not
        // replace it.
        EventCenter.Instance.eventFunc(TSEvent.DOWNLOAD_FINISHED);
        Assert.Same(engine, TSMain.Instance.jsEnv);

        scope.Run(0.5);
        Assert.True(events.Count(TSEvent.TICK) > 0);
        // Together with the 0.5 s above this makes 3.4 s, just short of the 3.5 s wait; the next
        // 0.2 s passes it.
        scope.Run(2.9);
        Assert.DoesNotContain("screen.RemoveView", journal.Names);
        scope.Run(0.2);
        Assert.Equal(entered + 3.5, journal.TimeOf("screen.RemoveView"), 1);
    }

    [Fact]
    public async Task A_failed_script_entry_still_hides_and_later_removes_the_update_screen()
    {
        using var scope = new HostScope();
        InstallFakes("throw new Error('entry failed');");
        var main = BootTestScene.Boot();
        // Two seconds cover the 1.5 s timeline, so the journal already holds its first three
        // calls, which Skip(3) leaves out below.
        scope.Run(2.0);

        EventCenter.Instance.eventFunc(TSEvent.DOWNLOAD_FINISHED);
        // A throwing bundle does not fault EnterTask: the error goes to the log and the boot
        // carries on to hide the screen.
        await main.EnterTask!;
        scope.Run(3.6);

        Assert.False(TSMain.Instance.isInitialized);
        Assert.Equal(["screen.HidUI", "screen.CloseMusic", "screen.RemoveView"], journal.Names.Skip(3));
        Assert.Contains(scope.Entries, e => e.Severity == LogSeverity.Exception && e.Text.Contains("entry failed"));
    }

    [Fact]
    public async Task A_failure_inside_EnterGame_is_logged_and_leaves_the_screen_up_and_the_event_bound()
    {
        using var scope = new HostScope();
        // Without the text of "jstimer" the entry fails before a script engine exists. Unlike a
        // throwing bundle, this faults EnterTask and the screen is not hidden.
        InstallFakes("module.exports = 1;", "jstimer");
        var main = BootTestScene.Boot();
        scope.Run(2.0);

        EventCenter.Instance.eventFunc(TSEvent.DOWNLOAD_FINISHED);
        await Assert.ThrowsAsync<InvalidOperationException>(() => main.EnterTask!);
        scope.Engine.Pump();

        Assert.Contains(scope.Entries, e => e.Severity == LogSeverity.Exception && e.Text.Contains("jstimer"));
        Assert.DoesNotContain("screen.HidUI", journal.Names);
        Assert.Null(TSMain.Instance.jsEnv);

        // Still bound: the next raise tries again.
        EventCenter.Instance.eventFunc(TSEvent.DOWNLOAD_FINISHED);
        await Assert.ThrowsAsync<InvalidOperationException>(() => main.EnterTask!);
    }

    [Fact]
    public void A_second_download_finished_while_the_first_entry_still_loads_starts_no_second_engine()
    {
        using var scope = new HostScope();
        InstallFakes();
        // Replaces the texts InstallFakes just set. Yield keeps the first load pending while the
        // second raise arrives, and the script counts its own runs in LocalDataManage, so a second
        // engine would leave 2 there.
        BootServices.Current.ScriptTexts = new FakeScriptTexts(
            "const p = host.LocalDataManage; p.SaveInt('starts', p.GetInt('starts', 0) + 1); module.exports = 1;") { Yield = true };
        var main = BootTestScene.Boot();
        scope.Run(2.0);

        EventCenter.Instance.eventFunc(TSEvent.DOWNLOAD_FINISHED);
        var first = main.EnterTask;
        EventCenter.Instance.eventFunc(TSEvent.DOWNLOAD_FINISHED);
        BootTestScene.StepUntil(scope, () => main.EnterTask!.IsCompleted && TSMain.Instance.isInitialized);
        // Three more frames give a wrongly started second entry time to show itself.
        scope.Engine.Step(3);

        Assert.Equal(1, LocalDataManage.GetInt("starts", 0));
        Assert.Same(first, main.EnterTask);
        Assert.Equal(1, journal.Names.Count(n => n == "screen.HidUI"));
    }

    /// <summary>
    /// EditorSimulate survives only on the two editor platforms; the other modes pass through
    /// unchanged on a player.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.LinuxPlayer, ContentPlayMode.EditorSimulate, ContentPlayMode.Host)]
    [InlineData(PlatformKind.WindowsPlayer, ContentPlayMode.EditorSimulate, ContentPlayMode.Host)]
    [InlineData(PlatformKind.Android, ContentPlayMode.EditorSimulate, ContentPlayMode.Host)]
    [InlineData(PlatformKind.LinuxPlayer, ContentPlayMode.Offline, ContentPlayMode.Offline)]
    [InlineData(PlatformKind.LinuxPlayer, ContentPlayMode.Web, ContentPlayMode.Web)]
    [InlineData(PlatformKind.LinuxPlayer, ContentPlayMode.Host, ContentPlayMode.Host)]
    [InlineData(PlatformKind.WindowsEditor, ContentPlayMode.EditorSimulate, ContentPlayMode.EditorSimulate)]
    [InlineData(PlatformKind.MacEditor, ContentPlayMode.EditorSimulate, ContentPlayMode.EditorSimulate)]
    public void Only_editor_simulation_outside_the_editors_becomes_host_play_mode(PlatformKind platform, ContentPlayMode configured, ContentPlayMode passed)
    {
        using var scope = new HostScope(platform);
        InstallFakes();
        BootTestScene.Boot(d => d.PlayMode = configured);

        scope.Run(2.0);

        // The space after the number stops 1 from matching 10. It is written only with the suffix,
        // so the bus and driver must be up too.
        Assert.Contains(journal.Names, n => n.StartsWith("patch.Run " + (int)passed + " "));
    }

    [Theory]
    [InlineData(EAppPlatform.Desktop, 45, Orvek.Engine.Ui.UIContentScaler.ScaleMode.ConstantPixelSize)]
    [InlineData(EAppPlatform.Mobile, 0, Orvek.Engine.Ui.UIContentScaler.ScaleMode.ScaleWithScreenSize)]
    [InlineData(EAppPlatform.Editor, 0, Orvek.Engine.Ui.UIContentScaler.ScaleMode.ScaleWithScreenSize)]
    public void Creation_sets_the_frame_cap_and_UI_scaling_by_platform(EAppPlatform platform, int frameRate, Orvek.Engine.Ui.UIContentScaler.ScaleMode mode)
    {
        using var scope = new HostScope();
        // Set before Boot, because creation hands the arguments on to SdkChannel. No frame is
        // stepped in this test, so everything checked below happens during creation.
        scope.Engine.Runtime.Application.CommandLineArgs = ["--flag", "value"];
        BootTestScene.Boot(d => d.AppPlatform = platform);

        var scaler = Orvek.Engine.Ui.Stage.inst.contentScaler;
        Assert.Equal(frameRate, Application.TargetFrameRate);
        Assert.Equal(mode, scaler.scaleMode);
        Assert.Equal((1920, 1080), (scaler.designResolutionX, scaler.designResolutionY));
        Assert.Equal(["--flag", "value"], SdkChannel.CommandLineArgs!);
    }

    [Fact]
    public void Without_the_configuration_component_the_boot_component_refuses_to_come_up()
    {
        using var scope = new HostScope();
        // The failure does not come out of AddComponent; it shows up as a logged exception that
        // names GameData.
        new SceneObject("Main").AddComponent<Main>();

        Assert.Contains(scope.Entries, e => e.Severity == LogSeverity.Exception && e.Text.Contains("GameData"));
    }
}

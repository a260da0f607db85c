using System.Collections;
using Orvek.Client.Host;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Messaging;
using Orvek.Engine.Ui;
using OrvekTS;

/// <summary>
/// The boot component: brings the game up from the configuration component, waits for the patch
/// flow, starts the script host, then forwards every fixed step and frame to it and lets it shut
/// down at quit. Keeps no state of its own.
/// </summary>
public class Main : Component
{
    public const string TopmostWindowsKey = "TopmostWindows";

    public const string MusicPoolName = "MusicPool";

    public const int DesignWidth = 1920;

    public const int DesignHeight = 1080;

    public const int DesktopFrameRate = 45;

    public static readonly TimeSpan AssetTimeSlice = TimeSpan.FromMilliseconds(30);

    public const long ResumeThresholdBytes = 1024 * 1024;

    /// <summary>The last <see cref="EnterGame"/>, for whoever needs to know how it ended.</summary>
    internal Task? EnterTask { get; private set; }

    private static GameData Config =>
        GameData.ins ?? throw new InvalidOperationException("the boot scene needs its configuration component (GameData) created before the boot component");

    protected override void OnCreate() => Awake();

    protected override void OnStart() => StartRoutine(StartUp());

    protected override void OnFixedStep() => TSMain.Instance.Update(Time.FixedDeltaTime);

    protected override void OnFrame() => TSMain.Instance.RenderUpdate(Time.DeltaTime);

    protected override void OnApplicationQuit()
    {
        if (WindowsQuit.GetIsQuit())
        {
            TSMain.Instance.OnApplicationQuit();
        }
    }

    /// <summary>
    /// Screen and UI set-up. A desktop window neither dims nor pauses in the background, so the two
    /// phone settings for that have nothing to do here.
    /// </summary>
    public void Awake()
    {
        var config = Config;
        SdkChannel.CommandLineArgs = Application.CommandLineArgs;
        var scaler = Stage.inst.contentScaler;
        if (config.AppPlatform == EAppPlatform.Desktop)
        {
            Application.TargetFrameRate = DesktopFrameRate;
            scaler.SetConstantPixelSize(DesignWidth, DesignHeight, UIContentScaler.ScreenMatchMode.MatchWidthOrHeight);
        }
        else
        {
            scaler.SetScaleWithScreenSize(DesignWidth, DesignHeight, UIContentScaler.ScreenMatchMode.MatchWidthOrHeight);
        }

        UiRoot.inst.MakeFullScreen();
        if (BootServices.Current.UiLoaderFactory is { } loaders)
        {
            UIObjectFactory.SetLoaderExtension(loaders);
        }
    }

    public void OnDownloadFinish(object? thisobj, object?[]? args1) => EnterGame();

    /// <summary>
    /// Loads the script texts and starts the script host; nobody awaits it, so a failure goes to the
    /// console. While one entry is still loading a second does nothing: it would start a second
    /// script engine and leave the first running with nobody to dispose it.
    /// </summary>
    public Task EnterGame()
    {
        if (EnterTask is { IsCompleted: false } running)
        {
            EngineLog.Warning("the game is already being entered; the second start is ignored");
            return running;
        }

        return EnterTask = Unawaited.Run(EnterGameAsync);
    }

    public void Dispose() => TSMain.Instance.destroyInstance();

    public void SdkReceiveMessage(string msg) => SdkChannel.SdkReceiveMessage(msg);

    private IEnumerator StartUp()
    {
        WindowsQuit.TopmostWindows(LocalDataManage.GetInt(TopmostWindowsKey, 1) == 1);
        _ = new SceneObject(MusicPoolName);
        yield return new WaitForSeconds(0.5f);
        var config = Config;
        if (config.AppChannel == EAppChannel.Channel08)
        {
            ZoloSDK.Quickly_Init();
        }

        BootServices.Current.UpdateScreen.CreateView();
        StartRoutine(InitAssetSystem());
        config.PostMsg(config.MD_URL, StatisticsBody.Create("100", Application.DeviceId, config.GetChannel()), null);
    }

    private IEnumerator InitAssetSystem()
    {
        var config = Config;
        if (config.PlayMode == ContentPlayMode.EditorSimulate && !Application.IsEditor)
        {
            config.PlayMode = ContentPlayMode.Host;
        }

        yield return new WaitForSeconds(1f);
        EventCenter.Instance.bind(TSEvent.DOWNLOAD_FINISHED, this, OnDownloadFinish);
        MessageBus.Initialize();
        SingletonDriver.Initialize();
        BootServices.Current.AssetSystem.Initialize(AssetTimeSlice, ResumeThresholdBytes);
        BootServices.Current.PatchFlow.Run((int)Config.PlayMode);
    }

    private async Task EnterGameAsync()
    {
        await TSMgr.Instance.init();
        TSMain.Instance.Initialize();
        EventCenter.Instance.unbind(TSEvent.DOWNLOAD_FINISHED, this);
        var screen = BootServices.Current.UpdateScreen;
        screen.HidUI();
        screen.CloseMusic();
        var timers = TimerManage.ins ?? throw new InvalidOperationException("the boot scene has no TimerManage");
        timers.Wait(3.5f, screen.RemoveView);
    }
}

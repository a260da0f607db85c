using Orvek.Client.Host;
using Orvek.Engine.Core;

namespace Orvek.App;

/// <summary>
/// The boot scene, composed in code from the settings: the persistent "Boot" object with the quit
/// gate and the quit behaviour, the main camera with the map camera and the screen-effect layer,
/// and the boot object carrying the configuration component, the boot component and the timer
/// service.
/// </summary>
public static class BootScene
{
    /// <summary>The boot object's name; the channel SDK's native side addresses its messages to it.</summary>
    public const string BootObjectName = "Main";

    public const string PersistentObjectName = "Boot";

    public const string CameraName = "Main Camera";

    /// <summary>
    /// Builds the scene on <paramref name="runtime"/>, which must be the current engine. The boot
    /// starts on the next frame.
    /// </summary>
    public static SceneObject Compose(EngineRuntime runtime, AppSettings settings)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(settings);
        if (!ReferenceEquals(EngineRuntime.Current, runtime))
        {
            throw new InvalidOperationException("the boot scene is composed on the current engine");
        }

        runtime.Application.Platform = settings.Platform;
        var services = BootServices.Of(runtime);
        services.UpdateScreen = Orvek.Client.Assets.UIHotFixViewScreen.Instance;
        services.PatchFlow = Orvek.Client.Assets.PatchFlow.Instance;
        services.ScriptTexts = Orvek.Client.Assets.AssetScriptTexts.Instance;
        services.UiLoaderFactory = static () => new UILoader();
        Orvek.Engine.Ui.UIPackage.builtinLoader = Orvek.Engine.Ui.FolderPackageFiles.Create(
            Orvek.Client.Assets.UIHotFixViewResources.BuiltinFolder, LoadBuiltinPicture);
        BootSettings.Current = settings.ToBootSettings();
        Orvek.Client.Assets.ScriptAddressSettings.Current = Orvek.Client.Assets.ScriptAddressSettings.FromBootSettings(BootSettings.Current);
        WindowsQuit.RunOnStart();

        var persistent = SceneObject.Find(PersistentObjectName) ?? new SceneObject(PersistentObjectName);
        EngineObject.KeepAcrossSceneLoads(persistent);
        persistent.AddComponent<WindowsQuit>();
        persistent.AddComponent<BhvApplicationQuit>();

        // The main camera carries what the world stands on from the start: the map camera follows
        // and streams, and the screen effects draw over its picture. The scripts set its projection.
        var eye = new SceneObject(CameraName) { Tag = SceneObject.MainCameraTag };
        // Models shown inside the UI stand on the UI layer; the world's camera leaves them to the UI.
        eye.AddComponent<Orvek.Engine.Rendering.Camera>().cullingMask = Layers.Everything & ~(1 << Layers.UI);
        eye.AddComponent<Orvek.Engine.Rendering.ScreenEffectLayer>();
        eye.AddComponent<Map2DCamera>();

        // Fields first, creation after: the configuration component must be complete, and created
        // before the boot component reads it.
        var boot = new SceneObject(BootObjectName);
        boot.SetActive(false);
        var config = boot.AddComponent<GameData>();
        config.PlayMode = settings.PlayMode;
        config.LogType = settings.LogLevel;
        config.AppPlatform = AppPlatformOf(settings.Platform);
        config.AppChannel = settings.Channel;
        config.DownLoadURL = settings.DownloadRoot;
        config.EnableFpsShow = settings.EnableFpsShow;
        boot.AddComponent<Main>();
        boot.AddComponent<TimerManage>();
        boot.SetActive(true);
        return boot;
    }

    /// <summary>The boot's platform branch: the editors, the desktop players, and the rest (scaled with the screen).</summary>
    public static EAppPlatform AppPlatformOf(PlatformKind platform) => platform switch
    {
        PlatformKind.WindowsEditor or PlatformKind.MacEditor => EAppPlatform.Editor,
        PlatformKind.WindowsPlayer or PlatformKind.LinuxPlayer => EAppPlatform.Desktop,
        _ => EAppPlatform.Mobile,
    };

    /// <summary>A picture of a built-in UI package, decoded and uploaded; null when it cannot be read.</summary>
    private static Orvek.Engine.Rendering.ITexture? LoadBuiltinPicture(string path)
    {
        try
        {
            var picture = new Orvek.Engine.Content.ImageAsset(path, File.ReadAllBytes(path), Path.GetExtension(path).TrimStart('.'));
            return Orvek.Engine.Rendering.GpuTextures.Upload(picture);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException)
        {
            EngineLog.Error("UI picture " + path + " could not be loaded: " + e.Message);
            return null;
        }
    }
}

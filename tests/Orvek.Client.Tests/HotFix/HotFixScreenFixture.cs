/*
 * Puts the static state around the update screen into a known start: message bus, package manager,
 * log output, stage size, audio device and the screen's own HotFixView and Quit. The constructor
 * does not create the screen; a test calls CreateView afterwards and reaches it through View. What
 * the screen does is then read from Sent, Errors and Quits. Since this state is shared by the
 * process, two fixtures must not be live at once.
 */
using Orvek.Client.Assets;
using Orvek.Engine.Core;
using Orvek.Engine.Messaging;
using Orvek.Engine.Testing;
using Orvek.Engine.Ui;
using OrvekTS;

namespace Orvek.Client.Tests.HotFix;

/// <summary>
/// A headless engine with the boot's music parent, the real built-in package from the test output,
/// a fake sound output, a recorded quit and a recorder of every user message the screen sends.
/// </summary>
internal sealed class HotFixScreenFixture : IDisposable
{
    public static readonly Type[] UserMessages =
    [
        typeof(UserEventDefine.UserTryInitialize),
        typeof(UserEventDefine.UserBeginDownloadWebFiles),
        typeof(UserEventDefine.UserTryUpdatePackageVersion),
        typeof(UserEventDefine.UserTryUpdatePatchManifest),
        typeof(UserEventDefine.UserTryDownloadWebFiles),
    ];

    public HotFixScreenFixture(Orvek.Engine.Audio.IAudioDevice? audio = null, int width = 1920, int height = 1080)
    {
        MessageBus.Destroy();
        MessageBus.Initialize();
        AssetsPackageMgr.ForgetInstance();
        EngineLog.Output = TextWriter.Null;
        EngineLog.MessageLogged += OnLog;
        UIHotFixView.HotFixView = null;
        // Counts the quit instead of ending the test process; Dispose puts the real one back.
        UIHotFixView.Quit = () => Quits++;
        Orvek.Engine.Audio.AudioOutput.Device = audio;
        Stage.inst.contentScaler.SetConstantPixelSize(1920, 1080, UIContentScaler.ScreenMatchMode.MatchWidthOrHeight);
        Stage.inst.SetSize(width, height);
        MusicPool = new SceneObject("MusicPool");
        foreach (var type in UserMessages)
        {
            MessageBus.AddListener(type, m => Sent.Add(m.GetType()));
        }
    }

    /// <summary>
    /// Initialisers run before the constructor body, so the engine already exists when the
    /// constructor sizes the stage and creates the scene object.
    /// </summary>
    public HeadlessEngine Engine { get; } = new();

    public SceneObject MusicPool { get; }

    public List<Type> Sent { get; } = new();

    public List<string> Errors { get; } = new();

    public int Quits { get; private set; }

    public UIHotFixView View => UIHotFixView.HotFixView ?? throw new InvalidOperationException("the screen is not up");

    public void Dispose()
    {
        // The view goes first, while the bus and the engine it was built on still exist; the
        // engine goes last.
        UIHotFixView.RemoveView();
        EngineLog.MessageLogged -= OnLog;
        EngineLog.Output = Console.Error;
        UIHotFixView.HotFixView = null;
        UIHotFixView.Quit = WindowsQuit.SureQuit;
        // Some tests point this at a temporary folder that they delete, so the next test needs the
        // default back.
        UIHotFixViewResources.BuiltinFolder = Path.Combine(AppContext.BaseDirectory, UIHotFixViewResources.FolderName);
        AssetsPackageMgr.ForgetInstance();
        MessageBus.Destroy();
        Engine.Dispose();
    }

    private void OnLog(LogEntry e)
    {
        if (e.Severity is LogSeverity.Error or LogSeverity.Exception)
        {
            Errors.Add(e.Text);
        }
    }
}

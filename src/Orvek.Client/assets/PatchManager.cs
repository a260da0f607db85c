using Orvek.Client.Assets;
using Orvek.Client.Host;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Messaging;

/// <summary>
/// The patch flow: a state machine over the package "DefaultPackage" that initialises it, asks for
/// the newest version, updates the manifest, downloads the missing tagged files and raises
/// "DOWNLOAD_FINISHED". A singleton of the driver, which ticks it and hosts its states' routines.
/// </summary>
public class PatchManager : ISingleton
{
    private static PatchManager? _instance;

    private readonly ListenerGroup _eventGroup = new();

    private bool _isRun;

    private StateMachine? _machine;

    /// <summary>The shared instance while the driver holds one.</summary>
    public static PatchManager? Instance => _instance;

    /// <summary>Waits, retries and timeouts of every run.</summary>
    public static PatchSettings Settings { get; set; } = new();

    public int PlayMode { get; private set; }

    /// <summary>The newest version the server reported; unset until the first successful request.</summary>
    public string? PackageVersion { get; set; }

    /// <summary>The current download job; the background downloader puts its own here later.</summary>
    public DownloaderOperation? Downloader { get; set; }

    public void OnCreate(object? createParam) => _instance = this;

    public void OnUpdate() => _machine?.Update();

    public void OnDestroy()
    {
        _eventGroup.RemoveAllListener();
        _machine?.CurrentNode?.OnExit();
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    public void Run(int playMode)
    {
        if (_isRun)
        {
            EngineLog.Warning("补丁更新已经正在进行中!");
            return;
        }

        PlayMode = playMode;
        _isRun = true;
        _eventGroup.AddListener<UserEventDefine.UserTryInitialize>(OnHandleEventMessage);
        _eventGroup.AddListener<UserEventDefine.UserBeginDownloadWebFiles>(OnHandleEventMessage);
        _eventGroup.AddListener<UserEventDefine.UserTryUpdatePackageVersion>(OnHandleEventMessage);
        _eventGroup.AddListener<UserEventDefine.UserTryUpdatePatchManifest>(OnHandleEventMessage);
        _eventGroup.AddListener<UserEventDefine.UserTryDownloadWebFiles>(OnHandleEventMessage);
        EngineLog.Log("开启补丁更新流程...");
        _machine = new StateMachine(this);
        _machine.AddNode(new FsmInitialize());
        _machine.AddNode(new FsmUpdateVersion());
        _machine.AddNode(new FsmUpdateManifest());
        _machine.AddNode(new FsmCreateDownloader());
        _machine.AddNode(new FsmDownloadFiles());
        _machine.AddNode(new FsmDownloadOver());
        _machine.AddNode(new FsmClearCache());
        _machine.AddNode(new FsmPatchDone());
        _machine.Run<FsmInitialize>();
    }

    /// <summary>Each user message moves the flow to its state, whatever state it is in.</summary>
    public void OnHandleEventMessage(IEventMessage message)
    {
        var machine = _machine ?? throw new InvalidOperationException("the patch flow is not running");
        switch (message)
        {
            case UserEventDefine.UserTryInitialize:
                machine.ChangeState<FsmInitialize>();
                break;
            case UserEventDefine.UserBeginDownloadWebFiles:
                machine.ChangeState<FsmDownloadFiles>();
                break;
            case UserEventDefine.UserTryUpdatePackageVersion:
                machine.ChangeState<FsmUpdateVersion>();
                break;
            case UserEventDefine.UserTryUpdatePatchManifest:
                machine.ChangeState<FsmUpdateManifest>();
                break;
            case UserEventDefine.UserTryDownloadWebFiles:
                machine.ChangeState<FsmCreateDownloader>();
                break;
            default:
                throw new NotImplementedException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}", message.GetType()));
        }
    }

    /// <summary>Posts a statistics event through the configuration's post (which sends only on the statistics channel).</summary>
    internal static void PostStatistics(string eventId)
    {
        var config = GameData.ins;
        if (config is null)
        {
            return;
        }

        config.PostMsg(config.MD_URL, StatisticsBody.Create(eventId, Application.DeviceId, config.GetChannel()), null);
    }

    /// <summary>The play mode the configuration holds, which decides the version gate.</summary>
    internal ContentPlayMode ConfiguredPlayMode => GameData.ins?.PlayMode ?? (ContentPlayMode)PlayMode;
}

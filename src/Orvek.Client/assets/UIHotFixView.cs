using System.Globalization;
using Orvek.Client.Assets;
using Orvek.Engine.Core;
using Orvek.Engine.Messaging;
using Orvek.Engine.Ui;
using OrvekTS;

/// <summary>
/// The full-screen update screen shown until the scripts run: the patch flow's step as a tip,
/// the download's progress, size and speed, and a message box whenever a patch step fails. It
/// learns everything from the patch messages and answers with user messages only.
/// </summary>
public partial class UIHotFixView : UiComponent
{
    public const string URL = "ui://uug6xmhnpni80";

    public const string PackagePath = "HotFixView/HotFix";

    public const string PackageName = "HotFix";

    public const string ComponentName = "HotFixView";

    public const string MusicFolder = "HotFixBgMusic/";

    public const string MusicPoolName = "MusicPool";

    /// <summary>The screen while it is up; cleared when it closes, so nothing reaches a disposed screen.</summary>
    public static UIHotFixView? HotFixView;

    /// <summary>What the quit buttons do; the quit gate's confirmed quit unless a test puts in its own.</summary>
    public static Action Quit { get; set; } = WindowsQuit.SureQuit;

    public UIHotFixViewAudioSource? audioSource;

    public string musicName = "xuanze";

    public UiButton m_MusicBtn = null!;

    public UiImage m_MusicBtnSelect = null!;

    public UiGroup m_windowTips = null!;

    public UiTextField m_WindTtile = null!;

    public UiTextField m_WindTxt = null!;

    public UiButton m_ResetBtn = null!;

    public UiButton m_QuiteBtn = null!;

    public UiProgressBar m_ProgressBar = null!;

    public UiTextField m_TitleTxt = null!;

    public UiTextField m_TipTxt = null!;

    private readonly ListenerGroup _eventGroup = new();

    /// <summary>Downloaded bytes at the last speed sample.</summary>
    public long LastSize;

    /// <summary>Bytes per second over the last speed sample.</summary>
    public long DownLoadSize;

    /// <summary>Earliest real time (seconds since start-up) of the next speed sample.</summary>
    public float LastTime;

    /// <summary>Real time the current speed sample began: the last sample, or the start of the download.</summary>
    private float _sampleStart;

    public static void CreateView()
    {
        UIPackage.AddPackage(PackagePath, UIHotFixViewResources.PackageFiles());
        UIObjectFactory.SetPackageItemExtension(URL, () => new UIHotFixView());
        var view = UIPackage.CreateObject(PackageName, ComponentName) as UIHotFixView
            ?? throw new InvalidOperationException($"the built-in package {PackageName} has no update screen {ComponentName}");
        HotFixView = view;
        view.onAddedToStage.Set(view.OnShow);
        view.onRemovedFromStage.Set(view.OnClose);
        UiRoot.inst.AddChild(view);
        Stage.inst.onStageResized.Add(onStageResized);
    }

    public static void RemoveView() => HotFixView?.RemoveFromParent();

    /// <summary>
    /// Follows the stage. The root's units are what the screen lives in, so with content scaling
    /// the root's size (the stage's size in UI units) is the one that fills the window.
    /// </summary>
    public static void onStageResized(EventContext context) => HotFixView?.SetSize(UiRoot.inst.width, UiRoot.inst.height);

    public override void ConstructFromXML(ComponentData xml)
    {
        base.ConstructFromXML(xml);
        m_MusicBtn = Child<UiButton>(this, "n21");
        m_MusicBtnSelect = Child<UiImage>(m_MusicBtn, "n2");
        m_windowTips = Child<UiGroup>(this, "n16");
        m_WindTtile = Child<UiTextField>(this, "n13");
        m_WindTxt = Child<UiTextField>(this, "n12");
        m_ResetBtn = Child<UiButton>(this, "n15");
        m_QuiteBtn = Child<UiButton>(this, "n14");
        m_ProgressBar = Child<UiProgressBar>(this, "n2");
        m_TitleTxt = m_ProgressBar.titleObject ?? Child<UiTextField>(m_ProgressBar, "title");
        m_TipTxt = Child<UiTextField>(this, "Tip");
        RememberLayout(xml);
    }

    public void OnShow()
    {
        MakeFullScreen();
        m_ProgressBar.visible = false;
        m_windowTips.visible = false;
        _sampleStart = Time.RealtimeSinceStartup;

        // Shown a second time without closing in between must not answer every message twice.
        _eventGroup.RemoveAllListener();
        _eventGroup.AddListener<PatchEventDefine.InitializeFailed>(OnHandleEventMessage);
        _eventGroup.AddListener<PatchEventDefine.PatchStatesChange>(OnHandleEventMessage);
        _eventGroup.AddListener<PatchEventDefine.FoundUpdateFiles>(OnHandleEventMessage);
        _eventGroup.AddListener<PatchEventDefine.DownloadProgressUpdate>(OnHandleEventMessage);
        _eventGroup.AddListener<PatchEventDefine.PackageVersionUpdateFailed>(OnHandleEventMessage);
        _eventGroup.AddListener<PatchEventDefine.PatchManifestUpdateFailed>(OnHandleEventMessage);
        _eventGroup.AddListener<PatchEventDefine.WebFileDownloadFailed>(OnHandleEventMessage);
        _eventGroup.AddListener<PatchEventDefine.DownloadNewAppMsg>(OnHandleEventMessage);

        m_MusicBtnSelect.visible = false;
        PlayerMusic();
    }

    public void OnClose()
    {
        _eventGroup.RemoveAllListener();
        Stage.inst.onStageResized.Remove(onStageResized);
        var view = HotFixView;
        HotFixView = null;
        view?.Dispose();
        UIPackage.RemovePackage(PackageName);
    }

    public void PlayerMusic()
    {
        if (EngineObject.IsAlive(audioSource))
        {
            audioSource!.SceneObject!.SetActive(true);
        }
        else
        {
            var clip = UIHotFixViewResources.LoadAudio(MusicFolder + musicName);
            if (clip == null)
            {
                EngineLog.Error("加载音乐失败!");
                return;
            }

            var holder = new SceneObject(clip.Name);
            audioSource = holder.AddComponent<UIHotFixViewAudioSource>();
            if (SceneObject.Find(MusicPoolName) is { } pool)
            {
                holder.Transform.SetParent(pool.Transform, false);
            }

            audioSource.clip = clip;
            audioSource.playOnAwake = false;
            audioSource.loop = true;
            audioSource.Play();
        }

        audioSource.mute = m_MusicBtnSelect.visible;
    }

    /// <summary>The music keeps playing under "MusicPool" after the scripts start.</summary>
    public void CloseMusic()
    {
    }

    /// <summary>Leaves only the background up once the scripts run.</summary>
    public void HidUI()
    {
        m_windowTips.visible = false;
        m_MusicBtn.visible = false;
        m_TipTxt.visible = false;
        m_ProgressBar.visible = false;
        Stage.inst.onStageResized.Remove(onStageResized);
    }

    public void OnHandleEventMessage(IEventMessage message)
    {
        switch (message)
        {
            case PatchEventDefine.PatchStatesChange change:
                m_TipTxt.text = change.Tips;
                break;
            case PatchEventDefine.FoundUpdateFiles:
                m_ProgressBar.visible = true;
                m_ProgressBar.max = 1;
                m_ProgressBar.value = 0;
                m_TitleTxt.text = 0f.ToString("f1", CultureInfo.InvariantCulture);
                _sampleStart = Time.RealtimeSinceStartup;
                UserEventDefine.UserBeginDownloadWebFiles.SendEventMessage();
                break;
            case PatchEventDefine.DownloadProgressUpdate progress:
                ShowProgress(progress.CurrentDownloadSizeBytes, progress.TotalDownloadSizeBytes);
                break;
            case PatchEventDefine.InitializeFailed:
                ShowMessageBox("Failed to initialize package !", UserEventDefine.UserTryInitialize.SendEventMessage);
                break;
            case PatchEventDefine.PackageVersionUpdateFailed:
                ShowMessageBox("版本获取失败,请检查网络状态", UserEventDefine.UserTryUpdatePackageVersion.SendEventMessage);
                break;
            case PatchEventDefine.PatchManifestUpdateFailed:
                ShowMessageBox("资源清单获取失败,请检查网络状态", UserEventDefine.UserTryUpdatePatchManifest.SendEventMessage);
                break;
            case PatchEventDefine.WebFileDownloadFailed failed:
                ShowMessageBox("资源下载失败:" + "\n" + " " + failed.FileName, UserEventDefine.UserTryDownloadWebFiles.SendEventMessage);
                break;
            case PatchEventDefine.DownloadNewAppMsg:
                ShowMessageBox("为了保证游戏质量,团队进行了版本升级。请下载最新版本!", () => Quit(), "确定");
                break;
            default:
                throw new NotImplementedException(string.Format(CultureInfo.InvariantCulture, "{0}", message?.GetType()));
        }
    }

    public void ShowMessageBox(string content, Action? ok, string reghtBtnName = "重试")
    {
        m_WindTtile.text = "提示";
        m_WindTxt.text = content;
        m_QuiteBtn.onClick.Set(() =>
        {
            m_windowTips.visible = false;
            Quit();
        });
        m_ResetBtn.title = reghtBtnName;
        m_ResetBtn.onClick.Set(() =>
        {
            m_windowTips.visible = false;
            ok?.Invoke();
        });
        m_windowTips.visible = true;
    }

    /// <summary>
    /// Byte sizes for people: "0B" for nothing (or less), else B, KB, MB or GB with two decimals,
    /// always with a dot. With <paramref name="setMaxDownload"/> the asset manager keeps the highest
    /// amount seen (clamped to its 32-bit field).
    /// </summary>
    public static string CalculateStorage(long byteValue, bool setMaxDownload = false)
    {
        if (setMaxDownload)
        {
            var assets = AssetsPackageMgr.Instance;
            if (assets.MaxDownloadSizeByte < byteValue)
            {
                assets.MaxDownloadSizeByte = (int)Math.Min(byteValue, int.MaxValue);
            }
        }

        if (byteValue <= 0)
        {
            return "0B";
        }

        float v = byteValue;
        var inv = CultureInfo.InvariantCulture;
        if (v * (1f / (1 << 30)) >= 1)
        {
            return (v * (1f / (1 << 30))).ToString("0.00", inv) + "GB";
        }

        if (v * (1f / (1 << 20)) >= 1)
        {
            return (v * (1f / (1 << 20))).ToString("0.00", inv) + "MB";
        }

        if (v * (1f / (1 << 10)) >= 1)
        {
            return (v * (1f / (1 << 10))).ToString("0.00", inv) + "KB";
        }

        return byteValue.ToString(inv) + "B";
    }

    private void ShowProgress(long currentBytes, long totalBytes)
    {
        // Nothing to download counts as nothing done yet, not as a NaN bar.
        float ratio = totalBytes > 0 ? (float)currentBytes / totalBytes : 0f;
        m_ProgressBar.value = ratio;
        m_TitleTxt.text = (ratio * 100).ToString("0.00", CultureInfo.InvariantCulture) + "%";

        float now = Time.RealtimeSinceStartup;
        if (now >= LastTime)
        {
            // Divided by the sample's real length, so a stall followed by a burst of progress does
            // not read as a burst of speed.
            float seconds = Math.Max(now - _sampleStart, 1f);
            DownLoadSize = (long)((currentBytes - LastSize) / seconds);
            LastSize = currentBytes;
            LastTime = now + 1;
            _sampleStart = now;
        }

        m_TipTxt.text = "下载进度:" + CalculateStorage(currentBytes) + "/" + CalculateStorage(totalBytes)
            + "  下载速度:" + CalculateStorage(DownLoadSize, true) + "/s";
    }

    private static T Child<T>(UiComponent owner, string childName)
        where T : UiObject =>
        owner.GetChild(childName) as T
        ?? throw new InvalidDataException($"update screen: \"{childName}\" of {owner.name} is missing or is not a {typeof(T).Name}");
}

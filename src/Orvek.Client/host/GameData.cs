using System.Collections;
using System.Globalization;
using System.Text;
using Orvek.Client.Host;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Net;
using Orvek.Scripting;

/// <summary>
/// The configuration component of the boot scene, published as <see cref="ins"/>. Its defaults come
/// from the host settings; the boot scene sets its fields before it is created.
/// </summary>
public class GameData : Component
{
    internal const string PostSucceeded = "提交成功";

    public static GameData? ins;

    public ContentPlayMode PlayMode = ContentPlayMode.EditorSimulate;

    public LogSeverity LogType = LogSeverity.Log;

    public EAppPlatform AppPlatform = EAppPlatform.Editor;

    public EAppChannel AppChannel = EAppChannel.editor;

    public EDownLoadURL DownLoadURL = EDownLoadURL.LocalUrl;

    public string RemoteURL = BootSettings.Current.ResourceRoot(1);

    public string LocalURL = BootSettings.Current.LocalResourceRoot;

    public bool EnableFpsShow;

    public string MD_URL = BootSettings.Current.StatisticsUrl();

    protected override void OnCreate() => Awake();

    [HostOnly]
    public void Awake()
    {
        ins = this;
        EngineLog.FilterLevel = IsDebugBuild() ? LogType : LogSeverity.Error;
        if (EnableFpsShow && SceneObject is not null)
        {
            SceneObject.AddComponent<FPSWidget>();
        }

        RemoteURL = RemoteRootFor(AppChannel, RemoteURL);
    }

    /// <summary>A development build (a setting of the run): console filter as configured, posts logged.</summary>
    public bool IsDebugBuild() => Application.IsDevelopmentBuild;

    /// <summary>The channel row's name as the statistics server knows it; an unknown value gives its digits.</summary>
    public string GetChannel() =>
        Enum.IsDefined(AppChannel) ? AppChannel.ToString() : ((int)AppChannel).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Posts a JSON text. Posts to the statistics endpoint leave only on <see cref="EAppChannel.Channel08"/>;
    /// a suppressed post never calls back.
    /// </summary>
    public void PostMsg(string url, string jsonData, Action<bool, string>? callback)
    {
        if (string.Equals(url, MD_URL, StringComparison.Ordinal) && AppChannel != EAppChannel.Channel08)
        {
            return;
        }

        StartRoutine(Upload(url, jsonData, callback));
    }

    [HostOnly]
    public IEnumerator Upload(string url, string jsonData, Action<bool, string>? callback)
    {
        if (Application.IsEditor)
        {
            yield break;
        }

        if (IsDebugBuild())
        {
            EngineLog.Log("POST ==> url:" + url + " data:" + jsonData);
        }

        var transfer = WebTransfer.Post(url ?? "", Encoding.UTF8.GetBytes(jsonData ?? ""), "application/json");
        yield return new WaitUntilDone(transfer.SendAsync());
        if (transfer.Result == WebTransferResult.Success)
        {
            callback?.Invoke(true, PostSucceeded);
        }
        else
        {
            callback?.Invoke(false, transfer.Error ?? transfer.Result.ToString());
        }
    }

    public string UrlEncode(string str) => FormUrl.Encode(str);

    public string UrlDecode(string str) => FormUrl.Decode(str);

    /// <summary>The remote root a channel row takes; rows outside the groups keep the scene's value.</summary>
    internal static string RemoteRootFor(EAppChannel channel, string sceneValue)
    {
        var n = (int)channel;
        var root = n switch
        {
            >= 13 and <= 31 => 2,
            32 or 33 => 3,
            34 or 35 => 4,
            36 or 37 or 40 or 41 => 5,
            38 or 39 => 6,
            _ => 0,
        };
        return root == 0 ? sceneValue : BootSettings.Current.ResourceRoot(root);
    }
}

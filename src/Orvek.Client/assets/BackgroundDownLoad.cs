using System.Collections;
using System.Globalization;
using Orvek.Client.Assets;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Messaging;
using Orvek.Scripting;

/// <summary>
/// Fetches every bundle file still missing while the game runs, two at a time, and steers the per-file
/// speed limit once per second so that the whole download stays near its bandwidth budget. The job
/// lives in the patch flow's download slot. Driven by the scripts.
/// </summary>
public class BackgroundDownLoad
{
    [HostOnly]
    public const string PriorityListKey = "priority_bundle";

    /// <summary>The bandwidth budget of the whole download: 1.3 MiB per second, rounded down.</summary>
    [HostOnly]
    public const int TotalSpeedBudget = 1363148;

    public static BackgroundDownLoad ins = new();

    public bool isPause;

    /// <summary>Size text, speed text, percent text and ratio, at most once per second.</summary>
    public Action<string, string, string, float>? progressCallback;

    /// <summary>1 when a download started, 0 when there was nothing or it finished, 2 when it failed.</summary>
    public Action<int>? filishCallback;

    internal int limitTotalSpeedBytes;

    internal int limitSpeedBytes;

    internal int downloadingMaxNum = 2;

    internal long LastSize;

    internal long DownLoadSize;

    internal float LastTime;

    private DownloaderOperation? _ownSlot;
    private DownloaderOperation? _job;
    private Routine? _loadRoutine;
    private Routine? _downloadRoutine;

    /// <summary>The patch flow's download slot (this downloader's own when there is no patch flow).</summary>
    internal DownloaderOperation? Job
    {
        get => PatchManager.Instance is { } manager ? manager.Downloader : _ownSlot;
        set
        {
            if (PatchManager.Instance is { } manager)
            {
                manager.Downloader = value;
            }
            else
            {
                _ownSlot = value;
            }
        }
    }

    /// <summary>Starts a download over what is missing; a download of this downloader still running is dropped silently first.</summary>
    public void Begin()
    {
        isPause = false;
        DropRunning();
        _loadRoutine = SingletonDriver.StartRoutine(LoadPriorityBundle());
    }

    public void PauseDownload()
    {
        Job?.PauseDownload();
        isPause = true;
    }

    public void ResumeDownload()
    {
        Job?.ResumeDownload();
        isPause = false;
    }

    public void CancelDownload() => Job?.CancelDownload();

    internal IEnumerator LoadPriorityBundle()
    {
        var package = GamePackage.Require();
        var handle = package.LoadAssetAsync<TextAsset>(PriorityListKey);
        yield return handle.Task;
        var priority = new Dictionary<string, bool>(StringComparer.Ordinal);
        if (handle.Status == OperationStatus.Succeeded && handle.GetAssetObject<TextAsset>() is { } list)
        {
            foreach (var name in list.Text.Split('|'))
            {
                priority[name] = true;
            }
        }

        handle.Release();
        limitTotalSpeedBytes = TotalSpeedBudget;
        limitSpeedBytes = TotalSpeedBudget / downloadingMaxNum;
        DownloaderOperation job;
        if (priority.Count == 0)
        {
            job = ContentSystem.CreateResourceDownloader(downloadingMaxNum, 3, limitSpeedBytes);
        }
        else
        {
            job = ContentSystem.CreateResourceDownloader_Priority(downloadingMaxNum, 3, limitSpeedBytes, priority);
            priority.Clear();
        }

        Job = job;
        _job = job;
        _loadRoutine = null;
        if (job.TotalDownloadCount == 0)
        {
            EngineLog.Log("没有下载的资源!");
            filishCallback?.Invoke(0);
            yield break;
        }

        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "开始后台资源下载! 资源数量:{0} 资源大小:{1}", job.TotalDownloadCount, UIHotFixView.CalculateStorage(job.TotalDownloadBytes)));
        LastSize = 0;
        DownLoadSize = 0;
        LastTime = 0;
        filishCallback?.Invoke(1);
        UpdateProgress(job.TotalDownloadCount, 0, job.TotalDownloadBytes, 0);
        _downloadRoutine = SingletonDriver.StartRoutine(BeginDownload());
    }

    internal IEnumerator BeginDownload()
    {
        var job = Job;
        if (job is null)
        {
            yield break;
        }

        job.ErrorReport = null;
        job.ProgressReport = UpdateProgress;
        job.BeginDownload();
        yield return job.Task;
        _downloadRoutine = null;
        if (job.Status == OperationStatus.Succeeded)
        {
            EngineLog.Log("后台资源下载完毕!");
            filishCallback?.Invoke(0);
        }
        else
        {
            EngineLog.Log("后台资源下载失败!");
            filishCallback?.Invoke(2);
        }
    }

    /// <summary>The job's progress report: at most once per second, adapt the per-file limit and tell the scripts.</summary>
    [HostOnly]
    public void UpdateProgress(int totalDownloadCount, int currentDownloadCount, long totalDownloadBytes, long currentDownloadBytes)
    {
        var now = Time.RealtimeSinceStartup;
        if (now < LastTime)
        {
            return;
        }

        LastTime = now + 1;
        DownLoadSize = Math.Max(0, currentDownloadBytes - LastSize);
        LastSize = currentDownloadBytes;
        // In 64 bits: a sample beyond the 32-bit range must not wrap into a small one.
        if (Math.Abs(DownLoadSize - limitTotalSpeedBytes) > 102400 && Job is { } job && limitTotalSpeedBytes > 0 && downloadingMaxNum > 0)
        {
            long limit = limitSpeedBytes + (1 - DownLoadSize / limitTotalSpeedBytes) * limitTotalSpeedBytes / downloadingMaxNum;
            limit = Math.Clamp(limit, limitSpeedBytes, 3L * limitSpeedBytes);
            job.LimitSpeedBytes = (int)Math.Min(limit, int.MaxValue);
        }

        if (progressCallback is { } report)
        {
            var ratio = (float)currentDownloadCount / totalDownloadCount;
            report(
                UIHotFixView.CalculateStorage(currentDownloadBytes) + "/" + UIHotFixView.CalculateStorage(totalDownloadBytes),
                UIHotFixView.CalculateStorage(DownLoadSize) + "/s",
                string.Format(CultureInfo.InvariantCulture, "{0:0.00}%", ratio * 100),
                ratio);
        }
    }

    /// <summary>Ends this downloader's routines and cancels its running job without any report.</summary>
    private void DropRunning()
    {
        SingletonDriver.StopRoutine(_loadRoutine);
        SingletonDriver.StopRoutine(_downloadRoutine);
        _loadRoutine = null;
        _downloadRoutine = null;
        var job = _job;
        _job = null;
        DownloadJobs.CancelQuietly(job);
    }
}

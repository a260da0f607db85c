using System.Collections;
using Orvek.Client.Assets;
using Orvek.Engine.Content;

/// <summary>Runs the download job, reporting its progress and a failed file to the update screen.</summary>
public class FsmDownloadFiles : PatchRoutineState
{
    private DownloaderOperation? _job;

    protected override string Tip => "开始下载补丁文件...";

    /// <summary>A job still running when the state is left is cancelled, so two jobs never report at once.</summary>
    public override void OnExit()
    {
        base.OnExit();
        var job = _job;
        _job = null;
        DownloadJobs.CancelQuietly(job);
    }

    protected override IEnumerator Run() => BeginDownload();

    private IEnumerator BeginDownload()
    {
        var job = Owner.Downloader ?? throw new InvalidOperationException("there is no download job");
        _job = job;
        job.ErrorReport = PatchEventDefine.WebFileDownloadFailed.SendEventMessage;
        job.ProgressReport = PatchEventDefine.DownloadProgressUpdate.SendEventMessage;
        job.BeginDownload();
        yield return job.Task;
        _job = null;
        if (job.Status != OperationStatus.Succeeded)
        {
            yield break;
        }

        Machine.ChangeState<FsmPatchDone>();
        PatchManager.PostStatistics("102");
    }
}

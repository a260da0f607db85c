using System.Collections;
using System.Globalization;
using Orvek.Client.Assets;
using Orvek.Engine.Core;

/// <summary>Creates the download job over the missing tagged files and reports what it found.</summary>
public class FsmCreateDownloader : PatchRoutineState
{
    protected override string Tip => "创建补丁下载器";

    protected override IEnumerator Run()
    {
        var settings = PatchManager.Settings;
        yield return StepWait();
        var package = GamePackage.RequireSystem().DefaultPackage ?? throw new InvalidOperationException("there is no default content package");
        var downloader = package.CreateResourceDownloader(settings.DownloadTag, settings.DownloadingMaxNumber, settings.FailedTryAgain, settings.FileTimeoutSeconds, 0);
        Owner.Downloader = downloader;
        if (downloader.TotalDownloadCount == 0)
        {
            EngineLog.Log("Not found any download files !");
            Machine.ChangeState<FsmDownloadOver>();
            yield break;
        }

        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "Found total {0} files that need download ！", downloader.TotalDownloadCount));
        // The update screen answers at once, so the download state is already running when this returns.
        PatchEventDefine.FoundUpdateFiles.SendEventMessage(downloader.TotalDownloadCount, downloader.TotalDownloadBytes);
        PatchManager.PostStatistics("101");
    }
}

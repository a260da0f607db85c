using System.Collections;
using Orvek.Client.Assets;
using Orvek.Engine.Content;
using Orvek.Engine.Core;

/// <summary>Asks the server for the newest package version and stops the flow when it serves another major version of the app.</summary>
public class FsmUpdateVersion : PatchRoutineState
{
    protected override string Tip => "获取最新的资源版本";

    /// <summary>Whether a package version serves this app: the parts before the first "." are the same text.</summary>
    public static bool SameMajorVersion(string appVersion, string packageVersion) =>
        string.Equals(appVersion.Split('.')[0], packageVersion.Split('.')[0], StringComparison.Ordinal);

    protected override IEnumerator Run()
    {
        var settings = PatchManager.Settings;
        yield return StepWait();
        RequestPackageVersionOperation operation;
        try
        {
            operation = GamePackage.Require().RequestPackageVersionAsync(appendTimeStamp: true, timeout: settings.RequestTimeoutSeconds);
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException)
        {
            // Reached before the package was initialised (a user jumped ahead): a failure the user can retry.
            EngineLog.Warning(e.Message);
            PatchEventDefine.PackageVersionUpdateFailed.SendEventMessage();
            yield break;
        }

        yield return operation.Task;
        if (operation.Status != OperationStatus.Succeeded)
        {
            EngineLog.Warning(operation.Error);
            PatchEventDefine.PackageVersionUpdateFailed.SendEventMessage();
            yield break;
        }

        if (Owner.ConfiguredPlayMode != ContentPlayMode.EditorSimulate)
        {
            Owner.PackageVersion = operation.PackageVersion;
            if (!SameMajorVersion(Application.Version, operation.PackageVersion))
            {
                PatchEventDefine.DownloadNewAppMsg.SendEventMessage();
                yield break;
            }
        }

        EngineLog.Log("远端最新版本为: " + operation.PackageVersion);
        Machine.ChangeState<FsmUpdateManifest>();
    }
}

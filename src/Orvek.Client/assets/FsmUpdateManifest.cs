/*
 * Fetches the manifest for the version FsmUpdateVersion stored on the owner, then moves to
 * FsmCreateDownloader, or sends PatchManifestUpdateFailed and stays in this state.
 */
using System.Collections;
using Orvek.Client.Assets;
using Orvek.Engine.Content;
using Orvek.Engine.Core;

/// <summary>Brings the package's manifest to the reported version and keeps that version as the active one.</summary>
public class FsmUpdateManifest : PatchRoutineState
{
    protected override string Tip => "更新资源清单";

    protected override IEnumerator Run()
    {
        var settings = PatchManager.Settings;
        yield return StepWait();
        // Only starting the request is guarded by the try, since a yield return cannot stand
        // inside one with a catch. An operation that fails later is detected by its status after
        // the wait, and both paths send the same event.
        UpdatePackageManifestOperation operation;
        try
        {
            operation = GamePackage.Require().UpdatePackageManifestAsync(Owner.PackageVersion ?? "", autoSaveVersion: true, timeout: settings.RequestTimeoutSeconds);
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException)
        {
            EngineLog.Warning(e.Message);
            PatchEventDefine.PatchManifestUpdateFailed.SendEventMessage();
            yield break;
        }

        yield return operation.Task;
        if (operation.Status == OperationStatus.Succeeded)
        {
            Machine.ChangeState<FsmCreateDownloader>();
            yield break;
        }

        EngineLog.Warning(operation.Error);
        PatchEventDefine.PatchManifestUpdateFailed.SendEventMessage();
    }
}

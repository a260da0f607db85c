/*
 * Loads a tag's assets in two phases driven by OnStep: the first step requests one handle per
 * asset, and later steps poll those handles until all are done. The results are then checked in
 * order and cast to T, and one failed load or wrong type fails the whole operation with an empty
 * AssetObjects. End closes the state machine and reports the outcome. The handles stay held after
 * a failure too, so the caller still has to call ReleaseHandle.
 */
using Orvek.Engine.Content;
using Orvek.Engine.Core;

/// <summary>
/// Loads every asset carrying one tag in the default package and hands them over as one typed list,
/// in the order of the tag's asset list. Start it with the content system's operation runner; the
/// handles stay loaded until <see cref="ReleaseHandle"/>.
/// </summary>
public sealed class LoadAssetsByTagOperation<T> : ContentOperation where T : class
{
    private readonly string _tag;
    private ESteps _steps = ESteps.None;
    private List<AssetHandle> _handles = new();

    public LoadAssetsByTagOperation(string tag)
    {
        _tag = tag;
    }

    private enum ESteps
    {
        None = 0,
        LoadAssets = 1,
        CheckResult = 2,
        Done = 3,
    }

    public List<T> AssetObjects { get; private set; } = new();

    public void ReleaseHandle()
    {
        foreach (var handle in _handles)
        {
            handle.Release();
        }
    }

    protected override void OnStart() => _steps = ESteps.LoadAssets;

    protected override void OnStep()
    {
        if (_steps == ESteps.LoadAssets)
        {
            var package = ContentSystem.Instance?.DefaultPackage;
            if (package is null)
            {
                End(false, "there is no default content package");
                return;
            }

            var infos = package.GetAssetInfos(_tag);
            _handles = new List<AssetHandle>(infos.Length);
            foreach (var info in infos)
            {
                _handles.Add(package.LoadAssetAsync(info.Address));
            }

            // No return here, so the handles are checked in this same step; a tag with no assets
            // succeeds at once with an empty list.
            _steps = ESteps.CheckResult;
        }

        if (_steps != ESteps.CheckResult)
        {
            return;
        }

        for (var i = 0; i < _handles.Count; i++)
        {
            if (!_handles[i].IsDone)
            {
                // Counts only the finished handles before the first pending one: with 4 handles
                // and index 2 pending, progress is 0.5 even if index 3 is done.
                Progress = (float)i / _handles.Count;
                return;
            }
        }

        AssetObjects = new List<T>(_handles.Count);
        foreach (var handle in _handles)
        {
            if (handle.Status != OperationStatus.Succeeded)
            {
                var error = handle.LastError ?? "";
                EngineLog.Error(error);
                AssetObjects.Clear();
                End(false, error);
                return;
            }

            if (handle.AssetObject is not T asset)
            {
                var error = "资源类型转换失败：" + NameOf(handle);
                EngineLog.Error(error);
                AssetObjects.Clear();
                End(false, error);
                return;
            }

            AssetObjects.Add(asset);
        }

        End(true, "");
    }

    private void End(bool succeeded, string error)
    {
        // Set before Finish, so a further OnStep returns without checking the handles again.
        _steps = ESteps.Done;
        Finish(succeeded, error);
    }

    /// <summary>
    /// A null asset has no name, so the error text falls back to the address in the handle's asset
    /// info.
    /// </summary>
    private static string NameOf(AssetHandle handle) => handle.AssetObject switch
    {
        TextAsset a => a.Name,
        ImageAsset a => a.Name,
        AudioAsset a => a.Name,
        TemplateAsset a => a.Name,
        DataAsset a => a.Name,
        AuthoredData a => a.AssetName,
        { } other => other.ToString() ?? "",
        null => handle.AssetInfo?.Address ?? "",
    };
}

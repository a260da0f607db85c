/*
 * Loads one asset out of its bundle and passes the result to the handles waiting for it. OnStart
 * takes a counted reference to the bundle's loader, OnStep drives that loader until it is done and
 * then builds the asset, and OnCompleted tells the handles. ReleaseLoader gives the reference
 * back.
 */
namespace Orvek.Engine.Content;

/// <summary>The shared load of one asset as one kind; every handle of that asset and kind points here.</summary>
internal sealed class AssetProvider : ContentOperation
{
    private readonly ContentPackage _package;
    private readonly List<HandleBase> _waiting = [];
    private BundleLoader? _loader;

    public AssetProvider(ContentPackage package, AssetEntry entry, Type? assetType, string key)
    {
        _package = package;
        Entry = entry;
        AssetType = assetType;
        Key = key;
    }

    public string Key { get; }

    public AssetEntry Entry { get; }

    /// <summary>Null for raw-file loads, which hand out the stored bytes.</summary>
    public Type? AssetType { get; }

    /// <summary>
    /// Set only once the bytes are read and, for typed loads, the type check has passed; null
    /// before that and after a failure.
    /// </summary>
    public object? Asset { get; private set; }

    /// <summary>
    /// Changed by callers only; Attach and Detach leave it alone.
    /// </summary>
    public int RefCount { get; set; }

    public BundleLoader? Loader => _loader;

    public void Attach(HandleBase handle)
    {
        // The waiting list is emptied at completion, so a handle arriving later goes to the
        // system's queue instead.
        if (IsRaised) _package.System.QueueCompletion(handle);
        else _waiting.Add(handle);
    }

    public void Detach(HandleBase handle) => _waiting.Remove(handle);

    protected override void OnStart()
    {
        // Needs an asset system and an active manifest that lists the entry's bundle.
        _loader = _package.AssetSystem!.GetLoader(_package.ActiveManifest!.FindBundle(Entry.Bundle)!);
        _loader.RefCount++;
    }

    protected override void OnStep()
    {
        var loader = _loader!;
        if (!loader.IsDone) loader.Step();
        // Checked again so that a loader finishing in this very step is used at once.
        if (!loader.IsDone) return;
        if (!loader.Succeeded)
        {
            _package.AssetSystem!.ForgetFailedLoader(loader);
            Finish(false, loader.Error);
            return;
        }
        try
        {
            var bytes = loader.Archive!.ReadEntry(Entry.Path);
            if (AssetType is null)
            {
                Asset = bytes;
            }
            else
            {
                var asset = AssetFactories.Create(new AssetData(AssetFactories.NameOf(Entry.Path), Entry.Address, Entry.Path, Entry.Type, bytes));
                // The factory is picked by the manifest's kind, not the requested type, so the two
                // can disagree.
                if (!AssetType.IsInstanceOfType(asset))
                {
                    Finish(false, $"asset {Entry.Address} is a {asset.GetType().Name}, not a {AssetType.Name}");
                    return;
                }
                Asset = asset;
            }
            Finish(true);
        }
        catch (Exception e)
        {
            // A missing entry, an unknown kind or a failing factory ends as a failed load with a
            // message.
            Finish(false, $"asset {Entry.Address} could not be read: {e.Message}");
        }
    }

    private protected override void OnCompleted()
    {
        if (Status == OperationStatus.Failed) _package.AssetSystem?.ForgetProvider(this);
        // A handler may give its handle back at once, which takes it out of the list being walked.
        foreach (var handle in _waiting.ToArray()) handle.Complete(Status == OperationStatus.Succeeded, Asset, Error);
        _waiting.Clear();
    }

    public void ReleaseLoader()
    {
        // Clearing the field makes a second call do nothing, so the loader's count drops once per
        // reference taken.
        if (_loader is null) return;
        _loader.RefCount--;
        _loader = null;
    }
}

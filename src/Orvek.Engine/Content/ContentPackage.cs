/*
 * Ties a package's manifest, cache and loaded assets together and starts its asynchronous
 * operations. CompleteInitialization fills the state the rest depends on: AssetSystem marks the
 * package as initialised, and RequireInitialized throws while it is null. A load finds its
 * location in the active manifest through Begin, which takes a reference on a provider; Attach
 * then ties the new handle to that provider or queues a failure. Downloaders are built from the
 * manifest's bundles that LocateOnDevice cannot find, and BundleLoader uses the same lookup before
 * it downloads on demand.
 */
namespace Orvek.Engine.Content;

/// <summary>One named content package: its play mode, active manifest, cache, loads and downloads.</summary>
public sealed class ContentPackage
{
    internal ContentPackage(ContentSystem system, string name)
    {
        System = system;
        // The name is checked first because the cache and the built-in folder are both derived
        // from it.
        PackageName = ContentPaths.RequireSafeFileName(name, "package name");
        Cache = new PackageCache(system.Options.CacheRoot, name);
        Manifests = new ManifestStore(this, system.Trust);
        BuiltinFolder = system.Options.BuiltinRoot is { } root ? ContentPaths.Combine(root, name) : null;
    }

    public string PackageName { get; }

    public ContentPlayMode PlayMode { get; private set; }

    public bool IsInitialized => AssetSystem is not null;

    internal ContentSystem System { get; }

    internal PackageCache Cache { get; }

    internal ManifestStore Manifests { get; }

    internal string? BuiltinFolder { get; }

    internal InitializeParameters? Parameters { get; private set; }

    internal PackageManifest? ActiveManifest { get; private set; }

    internal PackageAssets? AssetSystem { get; private set; }

    /// <summary>
    /// Throws before initialisation, and also when the package was initialised with parameters
    /// other than HostParameters.
    /// </summary>
    internal IRemoteServices Remote =>
        (Parameters as HostParameters)?.RemoteServices ?? throw new InvalidOperationException($"package {PackageName} has no remote service");

    /// <summary>On-demand downloads in flight at most (all downloads count); below 1 no limit.</summary>
    public int MaxDownloadCount
    {
        get;
        set
        {
            // RequireInitialized runs before the field is stored, so a setting made too early
            // throws and leaves the old value.
            RequireInitialized().DownloadLimitCount = value;
            field = value;
        }
    }

    /// <summary>KiB per second for each on-demand download; below 1 no limit.</summary>
    public int SingleDownloadSpeed
    {
        get;
        set
        {
            // The product is computed as a long and capped, since an int would overflow: 500 gives
            // 512,000 bytes, while 3,000,000 would give 3,072,000,000 and becomes 2,147,483,647.
            // Zero or less becomes 0, which means no limit.
            RequireInitialized().DownloadLimitSpeedBytes = value <= 0 ? 0 : (int)Math.Min((long)value * 1024, int.MaxValue);
            field = value;
        }
    }

    public InitializationOperation InitializeAsync(InitializeParameters parameters) => Start(new InitializationOperation(this, parameters));

    public RequestPackageVersionOperation RequestPackageVersionAsync(bool appendTimeStamp = true, int timeout = 60) =>
        Start(new RequestPackageVersionOperation(this, appendTimeStamp, timeout));

    public UpdatePackageManifestOperation UpdatePackageManifestAsync(string packageVersion, bool autoSaveVersion = true, int timeout = 60) =>
        Start(new UpdatePackageManifestOperation(this, packageVersion, autoSaveVersion, timeout));

    /// <summary>The version of the active manifest; "" when the package has none yet.</summary>
    public string GetPackageVersion()
    {
        RequireInitialized();
        return ActiveManifest?.Version ?? "";
    }

    public ClearUnusedCacheFilesOperation ClearUnusedCacheFilesAsync() => Start(new ClearUnusedCacheFilesOperation(this));

    public AssetHandle LoadAssetAsync<T>(string location) where T : class => LoadAssetAsync(location, typeof(T));

    public AssetHandle LoadAssetAsync(string location) => LoadAssetAsync(location, typeof(object));

    public AssetHandle LoadAssetAsync(string location, Type type)
    {
        var (provider, info) = Begin(location, type);
        var handle = new AssetHandle(System, provider, info);
        Attach(handle, provider, location);
        return handle;
    }

    public AssetHandle LoadAssetSync<T>(string location) where T : class
    {
        // A location that cannot be found also comes back as a handle rather than an exception,
        // because the asynchronous path queues the failure on it.
        var handle = LoadAssetAsync<T>(location);
        handle.WaitForAsyncComplete();
        return handle;
    }

    public RawFileHandle LoadRawFileAsync(string location)
    {
        // The null type asks for the provider without naming an asset class.
        var (provider, info) = Begin(location, null);
        var handle = new RawFileHandle(System, provider, info);
        Attach(handle, provider, location);
        return handle;
    }

    /// <summary>Whether the active manifest knows the address (or asset path).</summary>
    public bool CheckLocationValid(string location) =>
        ContentPaths.IsSafeRelativePath(location) && ActiveManifest?.FindAsset(location) is not null;

    public AssetInfo? GetAssetInfo(string location) =>
        ContentPaths.IsSafeRelativePath(location) && ActiveManifest?.FindAsset(location) is { } entry ? ToInfo(entry) : null;

    /// <summary>The assets carrying a tag, their own or their bundle's, in manifest order.</summary>
    public AssetInfo[] GetAssetInfos(string tag)
    {
        var manifest = ActiveManifest;
        if (manifest is null) return [];
        // The lookup relies on every asset naming a bundle that is in the same manifest; a missing
        // one would throw here.
        return manifest.Assets
            .Where(a => a.Tags.Contains(tag, StringComparer.Ordinal) || manifest.FindBundle(a.Bundle)!.HasTag(tag))
            .Select(ToInfo)
            .ToArray();
    }

    /// <summary>The assets of one kind ("shader", "texture" ...), in manifest order.</summary>
    public AssetInfo[] GetAssetInfosOfType(string assetType)
    {
        ArgumentNullException.ThrowIfNull(assetType);
        var manifest = ActiveManifest;
        if (manifest is null) return [];
        return manifest.Assets.Where(a => string.Equals(a.Type, assetType, StringComparison.Ordinal)).Select(ToInfo).ToArray();
    }

    /// <summary>Frees loaded assets that no handle holds and closes the bundles nothing uses.</summary>
    public void UnloadUnusedAssets() => RequireInitialized().UnloadUnused();

    /// <summary>
    /// The list of missing bundles is fixed when the downloader is created, so a later manifest
    /// change calls for a new downloader.
    /// </summary>
    public DownloaderOperation CreateResourceDownloader(int downloadingMaxNumber, int failedTryAgain, int timeout, int limitSpeedBytes) =>
        NewDownloader(MissingBundles(_ => true), downloadingMaxNumber, failedTryAgain, timeout, limitSpeedBytes);

    public DownloaderOperation CreateResourceDownloader(string tag, int downloadingMaxNumber, int failedTryAgain, int timeout, int limitSpeedBytes) =>
        NewDownloader(MissingBundles(b => b.HasTag(tag)), downloadingMaxNumber, failedTryAgain, timeout, limitSpeedBytes);

    public DownloaderOperation CreateResourceDownloader(string[] tags, int downloadingMaxNumber, int failedTryAgain, int timeout, int limitSpeedBytes) =>
        NewDownloader(MissingBundles(b => b.HasAnyTag(tags)), downloadingMaxNumber, failedTryAgain, timeout, limitSpeedBytes);

    /// <summary>
    /// Outside Host mode, or without an active manifest, the downloader gets an empty list.
    /// </summary>
    public DownloaderOperation CreateResourceDownloader_Priority(int downloadingMaxNumber, int failedTryAgain, int timeout, int limitSpeedBytes, IReadOnlyDictionary<string, bool> priorityDic) =>
        NewDownloader(PlayMode is ContentPlayMode.Host && ActiveManifest is { } manifest ? GetDownloadListByAll_Priority(manifest, priorityDic) : [],
            downloadingMaxNumber, failedTryAgain, timeout, limitSpeedBytes);

    /// <summary>
    /// Missing bundles with the named ones last, so they start first (files start from the end of the list):
    /// the named ones in reverse manifest order, then the others in manifest order.
    /// </summary>
    internal List<BundleEntry> GetDownloadListByAll_Priority(PackageManifest manifest, IReadOnlyDictionary<string, bool> priorityDic)
    {
        var list = new List<BundleEntry>(1000);
        foreach (var bundle in manifest.Bundles)
        {
            if (LocateOnDevice(bundle) is not null) continue;
            // Only the presence of the key counts; its bool value is not read. For bundles A, B,
            // C, D with B and D named, the list grows as A; A B; C A B; C A B D. Taken from the
            // end, that starts D, B, A, C.
            if (priorityDic.ContainsKey(bundle.Name)) list.Add(bundle);
            else list.Insert(0, bundle);
        }
        return list;
    }

    internal PackageAssets RequireInitialized() =>
        AssetSystem ?? throw new InvalidOperationException($"package {PackageName} is not initialised");

    /// <summary>
    /// Also serves a repeated initialisation: the earlier assets are closed first, while their
    /// PackageAssets can still be reached. The new one must exist before the two limits are reset,
    /// because their setters call RequireInitialized.
    /// </summary>
    internal void CompleteInitialization(InitializeParameters parameters, PackageManifest? manifest)
    {
        AssetSystem?.CloseAll();
        Parameters = parameters;
        PlayMode = parameters.PlayMode;
        ActiveManifest = manifest;
        AssetSystem = new PackageAssets(this);
        MaxDownloadCount = 0;
        SingleDownloadSpeed = 0;
    }

    /// <summary>
    /// Replaces only the manifest. Assets already loaded stay in AssetSystem, while later lookups
    /// and downloader lists use the new one.
    /// </summary>
    internal void SetActiveManifest(PackageManifest manifest) => ActiveManifest = manifest;

    /// <summary>Where the bundle's file is on this device, if anywhere: built in, delivered or cached.</summary>
    internal (string Path, bool FromCache)? LocateOnDevice(BundleEntry bundle)
    {
        var query = (Parameters as HostParameters)?.BuiltinQueryServices;
        // Offline mode treats every bundle as built in without asking the query service, so the
        // path returned below is not proof that the file exists. A missing query service counts as
        // a no.
        var builtIn = PlayMode == ContentPlayMode.Offline || query?.QueryStreamingAssets(PackageName, bundle.FileName) == true;
        if (builtIn && BuiltinFolder is not null) return (ContentPaths.Combine(BuiltinFolder, bundle.FileName), false);
        if (query?.QueryDeliveryFiles(PackageName, bundle.FileName) == true)
            return (query.GetDeliveryFileInfo(PackageName, bundle.FileName).DeliveryFilePath, false);
        // The flag lets BundleLoader delete and refetch a cached file that fails its check;
        // built-in and delivered files are reported as false above and so are not deleted.
        return Cache.IsCached(bundle) ? (Cache.CachedFilePath(bundle), true) : null;
    }

    internal void Shutdown()
    {
        AssetSystem?.CloseAll();
        AssetSystem = null;
    }

    private List<BundleEntry> MissingBundles(Func<BundleEntry, bool> wanted)
    {
        RequireInitialized();
        // Offline packages download nothing, so their list is empty even if files are absent.
        if (PlayMode == ContentPlayMode.Offline || ActiveManifest is null) return [];
        return ActiveManifest.Bundles.Where(b => wanted(b) && LocateOnDevice(b) is null).ToList();
    }

    private DownloaderOperation NewDownloader(List<BundleEntry> list, int max, int retry, int timeout, int limit) =>
        new(this, list, max, retry, timeout, limit);

    private (AssetProvider? Provider, AssetInfo? Info) Begin(string location, Type? type)
    {
        var assets = RequireInitialized();
        if (!ContentPaths.IsSafeRelativePath(location)) return (null, null);
        var entry = ActiveManifest?.FindAsset(location);
        if (entry is null) return (null, null);
        var provider = assets.GetProvider(entry, type);
        // Counts the handle the caller is about to create, so each successful Begin must be
        // followed by exactly one handle.
        provider.RefCount++;
        return (provider, ToInfo(entry));
    }

    private void Attach(HandleBase handle, AssetProvider? provider, string location)
    {
        if (provider is not null)
        {
            provider.Attach(handle);
            return;
        }
        // Begin returns the same null pair for a refused key and an unknown one, so the check is
        // repeated here to word the right reason.
        var reason = ContentPaths.IsSafeRelativePath(location)
            ? $"the package {PackageName} has no asset \"{location}\""
            : $"the asset key \"{location}\" is refused: it could leave the content folders";
        System.QueueFailure(handle, reason);
    }

    /// <summary>
    /// Merges the asset's own tags with its bundle's, own first and without duplicates: a, b with
    /// b, c gives a, b, c. The entry must come from the active manifest, where its bundle is looked
    /// up.
    /// </summary>
    private AssetInfo ToInfo(AssetEntry entry) =>
        new(entry.Address, entry.Path, entry.Type, entry.Bundle,
            entry.Tags.Concat(ActiveManifest!.FindBundle(entry.Bundle)!.Tags).Distinct(StringComparer.Ordinal).ToArray());

    private T Start<T>(T operation) where T : ContentOperation
    {
        System.Runner.Start(operation, System);
        return operation;
    }
}

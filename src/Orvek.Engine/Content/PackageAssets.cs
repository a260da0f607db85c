namespace Orvek.Engine.Content;

/// <summary>
/// The loads of one initialised package: shared providers per asset and kind, open bundles with their
/// reference counts, and the on-demand download limits (both start at 0, meaning none).
/// </summary>
internal sealed class PackageAssets(ContentPackage package)
{
    private readonly Dictionary<string, AssetProvider> _providers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BundleLoader> _loaders = new(StringComparer.Ordinal);

    public int DownloadLimitCount { get; set; }

    public int DownloadLimitSpeedBytes { get; set; }

    public int ProviderCount => _providers.Count;

    public int OpenBundleCount => _loaders.Count;

    /// <summary>Assets at least one handle holds (by address), and bundles that at least one of them keeps open.</summary>
    public (string[] Assets, string[] Bundles) Held =>
        (_providers.Values.Where(p => p.RefCount > 0).Select(p => p.Entry.Address).Order(StringComparer.Ordinal).ToArray(),
         _loaders.Values.Where(l => l.RefCount > 0).Select(l => l.Bundle.Name).Order(StringComparer.Ordinal).ToArray());

    public AssetProvider GetProvider(AssetEntry entry, Type? assetType)
    {
        // The bundle's hash is part of the key, so a newer manifest never gets an older version's asset.
        var key = package.ActiveManifest!.FindBundle(entry.Bundle)!.Sha256 + "|" + entry.Path + "|" + (assetType?.FullName ?? "raw");
        if (_providers.TryGetValue(key, out var provider)) return provider;
        provider = new AssetProvider(package, entry, assetType, key);
        _providers.Add(key, provider);
        package.System.Runner.Start(provider, package.System);
        return provider;
    }

    public BundleLoader GetLoader(BundleEntry bundle)
    {
        if (_loaders.TryGetValue(bundle.Name, out var loader))
        {
            if (loader.Bundle.Sha256 == bundle.Sha256) return loader;
            if (loader.RefCount <= 0) loader.Close();
        }
        loader = new BundleLoader(package, bundle);
        _loaders[bundle.Name] = loader;
        return loader;
    }

    public int BundleRefCount(string bundleName) => _loaders.TryGetValue(bundleName, out var loader) ? loader.RefCount : 0;

    public void ForgetProvider(AssetProvider provider)
    {
        if (_providers.TryGetValue(provider.Key, out var known) && known == provider) _providers.Remove(provider.Key);
        provider.ReleaseLoader();
    }

    public void ForgetFailedLoader(BundleLoader loader)
    {
        if (_loaders.TryGetValue(loader.Bundle.Name, out var known) && known == loader) _loaders.Remove(loader.Bundle.Name);
    }

    /// <summary>Drops loaded assets no handle holds, then closes bundles no asset uses.</summary>
    public void UnloadUnused()
    {
        foreach (var provider in _providers.Values.Where(p => p.RefCount <= 0 && p.IsDone).ToList()) ForgetProvider(provider);
        foreach (var loader in _loaders.Values.Where(l => l.RefCount <= 0 && l.IsDone).ToList())
        {
            loader.Close();
            _loaders.Remove(loader.Bundle.Name);
        }
    }

    public void CloseAll()
    {
        foreach (var loader in _loaders.Values) loader.Close();
        _loaders.Clear();
        _providers.Clear();
    }
}

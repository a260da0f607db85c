/*
 * Clears a package's cache folders by comparing file names with the active manifest. OnStart takes
 * the hashes to keep and the active manifest's file name, RunAsync deletes what does not match,
 * and Apply publishes the count. With no active manifest nothing is kept, so all cached bundles
 * go.
 */
namespace Orvek.Engine.Content;

/// <summary>Deletes cached files, unfinished downloads and saved manifests the active manifest no longer uses.</summary>
public sealed class ClearUnusedCacheFilesOperation : TaskOperation<int>
{
    private readonly ContentPackage _package;
    private HashSet<string> _keep = [];
    private string _activeManifestName = "";

    internal ClearUnusedCacheFilesOperation(ContentPackage package)
    {
        _package = package;
    }

    public int DeletedFileCount { get; private set; }

    protected override void OnStart()
    {
        _package.RequireInitialized();
        var manifest = _package.ActiveManifest;
        // RunAsync reads this set and the name below, so both are filled before base.OnStart; a
        // manifest activated later does not change them.
        _keep = manifest is null ? [] : manifest.Bundles.Select(b => b.Sha256).ToHashSet(StringComparer.Ordinal);
        _activeManifestName = manifest is null ? "" : PackageManifest.ManifestFileName(_package.PackageName, manifest.Version);
        base.OnStart();
    }

    protected override Task<int> RunAsync()
    {
        var deleted = 0;
        var cache = _package.Cache;
        deleted += DeleteWhere(cache.FilesFolder, f => !_keep.Contains(Path.GetFileNameWithoutExtension(f)));
        // A partial download whose hash is still in the manifest stays.
        deleted += DeleteWhere(cache.TempFolder, f => !_keep.Contains(Path.GetFileNameWithoutExtension(f)));
        // The prefix test spares both the active manifest and its .json.sig; files with other
        // endings are left alone.
        deleted += DeleteWhere(cache.ManifestFolder, f =>
            f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".json.sig", StringComparison.Ordinal)
                ? !f.StartsWith(_activeManifestName, StringComparison.Ordinal) || _activeManifestName.Length == 0
                : false);
        return Task.FromResult(deleted);
    }

    protected override string? Apply(int result)
    {
        DeletedFileCount = result;
        return null;
    }

    private static int DeleteWhere(string folder, Func<string, bool> unused)
    {
        if (!Directory.Exists(folder)) return 0;
        var deleted = 0;
        foreach (var path in Directory.EnumerateFiles(folder))
        {
            // Predicates get the bare file name, while the deletion needs the full path.
            if (!unused(Path.GetFileName(path))) continue;
            try
            {
                File.Delete(path);
                deleted++;
            }
            catch (IOException)
            {
                // A file still open (a bundle in use) is left for the next clearing.
            }
        }
        return deleted;
    }
}

namespace Orvek.Engine.Content;

/// <summary>
/// The on-disk cache of one package. Verified files are stored under their SHA-256, so a file name from a
/// manifest or server never becomes a cache path and a new version of a bundle never overwrites an old one.
/// </summary>
internal sealed class PackageCache
{
    private const string ActiveVersionFile = "active.version";

    public PackageCache(string cacheRoot, string packageName)
    {
        Root = ContentPaths.Combine(cacheRoot, ContentPaths.RequireSafeFileName(packageName, "package name"));
        FilesFolder = Path.Combine(Root, "files");
        TempFolder = Path.Combine(Root, "temp");
        ManifestFolder = Path.Combine(Root, "manifests");
    }

    public string Root { get; }

    public string FilesFolder { get; }

    public string TempFolder { get; }

    public string ManifestFolder { get; }

    public string CachedFilePath(BundleEntry bundle) => Path.Combine(FilesFolder, bundle.Sha256 + ".bundle");

    public string TempFilePath(BundleEntry bundle) => Path.Combine(TempFolder, bundle.Sha256 + ".part");

    /// <summary>Cheap presence test; the content is checked when the file is first opened in a run.</summary>
    public bool IsCached(BundleEntry bundle)
    {
        var info = new FileInfo(CachedFilePath(bundle));
        return info.Exists && info.Length == bundle.Size;
    }

    public string? ReadActiveVersion()
    {
        var path = Path.Combine(ManifestFolder, ActiveVersionFile);
        if (!File.Exists(path)) return null;
        var version = File.ReadAllText(path).Trim().Trim('\uFEFF');
        return ContentPaths.IsSafeFileName(version) ? version : null;
    }

    public void SaveManifest(string package, string version, byte[] manifest, byte[]? signature, bool makeActive)
    {
        Directory.CreateDirectory(ManifestFolder);
        WriteAtomically(ManifestPath(package, version), manifest);
        var signaturePath = SignaturePath(package, version);
        if (signature is not null) WriteAtomically(signaturePath, signature);
        else if (File.Exists(signaturePath)) File.Delete(signaturePath);
        if (makeActive) SetActiveVersion(version);
    }

    public void SetActiveVersion(string version)
    {
        Directory.CreateDirectory(ManifestFolder);
        WriteAtomically(Path.Combine(ManifestFolder, ActiveVersionFile), System.Text.Encoding.UTF8.GetBytes(version));
    }

    /// <summary>The newest version ever made active for one major version, or null.</summary>
    public string? ReadNewestInstalled(string major)
    {
        var path = NewestInstalledPath(major);
        if (path is null || !File.Exists(path)) return null;
        var version = File.ReadAllText(path).Trim();
        return ContentPaths.IsSafeFileName(version) ? version : null;
    }

    /// <summary>Remembers <paramref name="version"/> as the newest of its major unless a newer one is recorded.</summary>
    public void RecordInstalled(string version)
    {
        var major = PackageVersions.Major(version);
        var path = NewestInstalledPath(major);
        if (path is null) return;
        if (ReadNewestInstalled(major) is { } newest && PackageVersions.Compare(newest, version) >= 0) return;
        Directory.CreateDirectory(ManifestFolder);
        WriteAtomically(path, System.Text.Encoding.UTF8.GetBytes(version));
    }

    public string ManifestPath(string package, string version) =>
        Path.Combine(ManifestFolder, ContentPaths.RequireSafeFileName(PackageManifest.ManifestFileName(package, version), "manifest name"));

    public string SignaturePath(string package, string version) => ManifestPath(package, version) + ".sig";

    private string? NewestInstalledPath(string major) =>
        ContentPaths.IsSafeFileName("newest-" + major + ".version") ? Path.Combine(ManifestFolder, "newest-" + major + ".version") : null;

    private static void WriteAtomically(string path, byte[] bytes)
    {
        var temp = path + ".new";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}

namespace Orvek.Engine.Content;

/// <summary>
/// Brings the package's manifest to one version: a trusted saved copy, or a download that must verify under the
/// content key and name exactly the requested version before it is saved and made active.
/// </summary>
public sealed class UpdatePackageManifestOperation : TaskOperation<(PackageManifest Manifest, byte[]? Bytes, byte[]? Signature)>
{
    private readonly ContentPackage _package;
    private readonly string _version;
    private readonly bool _saveAsActive;
    private readonly int _timeout;

    internal UpdatePackageManifestOperation(ContentPackage package, string version, bool saveAsActive, int timeout)
    {
        _package = package;
        _version = version;
        _saveAsActive = saveAsActive;
        _timeout = timeout;
    }

    protected override async Task<(PackageManifest, byte[]?, byte[]?)> RunAsync()
    {
        _package.RequireInitialized();
        if (!ContentPaths.IsSafeFileName(_version)) throw new ArgumentException($"unusable package version \"{_version}\"");
        if (_package.ActiveManifest?.Version == _version) return (_package.ActiveManifest, null, null);
        if (_saveAsActive && KeptInsteadOfOlder() is { } kept) return (kept, null, null);
        var saved = _package.Manifests.TryLoadSaved(_version, out _);
        if (saved is not null) return (saved, null, null);
        if (_package.PlayMode == ContentPlayMode.Offline)
            return (_package.Manifests.TryLoadBuiltin(out var error) is { } builtin && builtin.Version == _version
                ? builtin
                : throw new InvalidDataException(error ?? $"version {_version} is not built in"), null, null);
        var name = PackageManifest.ManifestFileName(_package.PackageName, _version);
        var bytes = await ContentHttp.GetWithFallbackAsync(_package.System, _package.Remote, name, "", _timeout);
        byte[]? signature = null;
        try
        {
            signature = await ContentHttp.GetWithFallbackAsync(_package.System, _package.Remote, name + ".sig", "", _timeout);
        }
        catch (HttpRequestException e) when (e.StatusCode == global::System.Net.HttpStatusCode.NotFound)
        {
            // A missing signature is refused by the trust check below unless unsigned content is allowed.
        }
        return (_package.Manifests.Accept(_version, bytes, signature), bytes, signature);
    }

    protected override string? Apply((PackageManifest Manifest, byte[]? Bytes, byte[]? Signature) result)
    {
        var version = result.Manifest.Version;
        if (result.Bytes is not null)
            _package.Cache.SaveManifest(_package.PackageName, version, result.Bytes, result.Signature, _saveAsActive);
        else if (_saveAsActive && File.Exists(_package.Cache.ManifestPath(_package.PackageName, version)))
            _package.Cache.SetActiveVersion(version);
        if (_saveAsActive) _package.Cache.RecordInstalled(version);
        _package.SetActiveManifest(result.Manifest);
        return null;
    }

    /// <summary>
    /// Content never goes back within a major version: an older version, validly signed or not, would
    /// bring back scripts a newer release replaced. The newest installed one (or the built-in one,
    /// when that is newer) stays; a content team that rolls back publishes the old content under a
    /// new version. Null when the requested version is not older, or the newer one cannot be read.
    /// </summary>
    private PackageManifest? KeptInsteadOfOlder()
    {
        var major = PackageVersions.Major(_version);
        var newest = _package.Cache.ReadNewestInstalled(major);
        var builtin = _package.Manifests.ReadBuiltinVersion();
        if (builtin is not null && PackageVersions.Major(builtin) == major && (newest is null || PackageVersions.Compare(builtin, newest) > 0))
            newest = builtin;
        if (newest is null || PackageVersions.Compare(_version, newest) >= 0) return null;
        var kept = _package.Manifests.TryLoadSaved(newest, out _)
            ?? (newest == builtin && _package.Manifests.TryLoadBuiltin(out _) is { } shipped && shipped.Version == newest ? shipped : null);
        if (kept is null) return null;
        _package.System.Log.Warning($"package version {_version} is older than the installed {newest}; the installed version is kept");
        return kept;
    }
}

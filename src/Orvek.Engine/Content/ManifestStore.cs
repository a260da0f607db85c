/*
 * Loads a package's manifest from one of two places, the cache or the built-in folder, and sends
 * both through Accept. The two loaders turn a refusal or read error into a null result with a
 * reason, so a caller can fall back to another source. A null result without a reason means there
 * was nothing to load.
 */
namespace Orvek.Engine.Content;

/// <summary>Reads manifests from the cache and the built-in folder, accepting only those the trust check passes.</summary>
internal sealed class ManifestStore(ContentPackage package, ContentTrust trust)
{
    /// <summary>Checks signature, package and version; throws <see cref="InvalidDataException"/> with the reason otherwise.</summary>
    public PackageManifest Accept(string version, byte[] manifestBytes, byte[]? signatureBytes)
    {
        // The trust check works on the raw bytes and comes before parsing, so refused content
        // never reaches the parser.
        var refusal = trust.Check(package.PackageName, version, manifestBytes, signatureBytes);
        if (refusal is not null) throw new InvalidDataException(refusal);
        var manifest = PackageManifest.Parse(manifestBytes);
        if (manifest.Package != package.PackageName)
            throw new InvalidDataException($"the manifest is of package {manifest.Package}, not {package.PackageName}");
        // Ties the content to the version asked for, so a manifest stored under another version's
        // name is refused.
        if (manifest.Version != version)
            throw new InvalidDataException($"the manifest is of version {manifest.Version}, not the requested {version}");
        return manifest;
    }

    public PackageManifest? TryLoadSaved(string version, out string? error)
    {
        error = null;
        var path = package.Cache.ManifestPath(package.PackageName, version);
        if (!File.Exists(path)) return null;
        var signaturePath = package.Cache.SignaturePath(package.PackageName, version);
        try
        {
            // A missing signature file is passed on as null, leaving the decision to the trust
            // check.
            return Accept(version, File.ReadAllBytes(path), File.Exists(signaturePath) ? File.ReadAllBytes(signaturePath) : null);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or System.Text.Json.JsonException or ArgumentException)
        {
            error = e.Message;
            return null;
        }
    }

    public string? ReadBuiltinVersion()
    {
        var folder = package.BuiltinFolder;
        if (folder is null) return null;
        var path = Path.Combine(folder, PackageManifest.VersionFileName(package.PackageName));
        if (!File.Exists(path)) return null;
        // Strips line ends and a byte order mark, so a file holding "1.2" and a newline gives
        // "1.2".
        var version = File.ReadAllText(path).Trim().Trim('\uFEFF');
        // The version becomes part of a file path, so an unsafe name counts as no version.
        return ContentPaths.IsSafeFileName(version) ? version : null;
    }

    public PackageManifest? TryLoadBuiltin(out string? error)
    {
        error = null;
        var version = ReadBuiltinVersion();
        var folder = package.BuiltinFolder;
        if (version is null || folder is null) return null;
        var path = Path.Combine(folder, PackageManifest.ManifestFileName(package.PackageName, version));
        if (!File.Exists(path))
        {
            // A version file without its manifest is an error, unlike having no built-in content.
            error = "the built-in manifest is missing: " + path;
            return null;
        }
        var signaturePath = path + ".sig";
        try
        {
            return Accept(version, File.ReadAllBytes(path), File.Exists(signaturePath) ? File.ReadAllBytes(signaturePath) : null);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or System.Text.Json.JsonException or ArgumentException)
        {
            error = e.Message;
            return null;
        }
    }
}

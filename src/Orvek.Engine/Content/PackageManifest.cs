/*
 * Turns manifest JSON into checked bundle and asset lists that can be searched by key. Parse
 * deserializes and then runs Validate, which rejects bad names, sizes and hashes and fills the two
 * dictionaries that FindBundle and FindAsset read. Changing Bundles or Assets afterwards does not
 * update those dictionaries, so a manifest built by hand finds nothing until its JSON goes through
 * Parse.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orvek.Engine.Content;

/// <summary>The list of a package version's bundles and assets, as the content build writes it.</summary>
public sealed class PackageManifest
{
    public const int CurrentFormat = 1;

    private Dictionary<string, BundleEntry> _bundles = new(StringComparer.Ordinal);
    private Dictionary<string, AssetEntry> _assets = new(StringComparer.Ordinal);

    [JsonPropertyName("format")] public int Format { get; set; } = CurrentFormat;

    [JsonPropertyName("package")] public string Package { get; set; } = "";

    [JsonPropertyName("version")] public string Version { get; set; } = "";

    [JsonPropertyName("bundles")] public List<BundleEntry> Bundles { get; set; } = [];

    [JsonPropertyName("assets")] public List<AssetEntry> Assets { get; set; } = [];

    public static string VersionFileName(string package) => package + ".version";

    public static string ManifestFileName(string package, string version) => package + "_" + version + ".json";

    public static string SignatureFileName(string package, string version) => ManifestFileName(package, version) + ".sig";

    public byte[] ToJsonBytes() => JsonSerializer.SerializeToUtf8Bytes(this, ContentJson.Default.PackageManifest);

    /// <summary>Parses and checks a manifest; every name that could become a path or URL is checked here once.</summary>
    public static PackageManifest Parse(ReadOnlySpan<byte> json)
    {
        // The JSON literal null deserializes to a null object, which is refused here before
        // Validate would dereference it.
        var manifest = JsonSerializer.Deserialize(json, ContentJson.Default.PackageManifest) ?? throw new InvalidDataException("empty manifest");
        manifest.Validate();
        return manifest;
    }

    public BundleEntry? FindBundle(string name) => _bundles.GetValueOrDefault(name);

    /// <summary>Finds an asset by its address, or by its path inside the bundle.</summary>
    public AssetEntry? FindAsset(string key) => _assets.GetValueOrDefault(key);

    private void Validate()
    {
        // JSON without a format field keeps the initial value, CurrentFormat, and passes.
        if (Format != CurrentFormat) throw new InvalidDataException($"unknown manifest format {Format}");
        ContentPaths.RequireSafeFileName(Package, "package name");
        ContentPaths.RequireSafeFileName(Version, "package version");
        _bundles = new Dictionary<string, BundleEntry>(StringComparer.Ordinal);
        // Download jobs add sizes up; a total past 64 bits would fail only there, long after the manifest was taken.
        long total = 0;
        foreach (var bundle in Bundles)
        {
            ContentPaths.RequireSafeFileName(bundle.Name, "bundle name");
            ContentPaths.RequireSafeFileName(bundle.FileName, "bundle file name");
            // Must come before the sum: a negative size would lower the total and defeat the
            // overflow test below.
            if (bundle.Size < 0) throw new InvalidDataException($"negative size of bundle {bundle.Name}");
            // Compares against the remaining room because total + Size could itself wrap around.
            // With total at long.MaxValue - 10, a size of 10 still passes and 11 is refused.
            if (bundle.Size > long.MaxValue - total) throw new InvalidDataException($"the bundle sizes add up past a 64-bit byte count at bundle {bundle.Name}");
            total += bundle.Size;
            if (bundle.Sha256.Length != 64 || !bundle.Sha256.All(Uri.IsHexDigit)) throw new InvalidDataException($"bad SHA-256 of bundle {bundle.Name}");
            // Cache file names are built from this hash, so one spelling keeps equal content at
            // one path on case-sensitive file systems too.
            bundle.Sha256 = bundle.Sha256.ToLowerInvariant();
            if (!_bundles.TryAdd(bundle.Name, bundle)) throw new InvalidDataException($"bundle {bundle.Name} listed twice");
        }
        _assets = new Dictionary<string, AssetEntry>(StringComparer.Ordinal);
        foreach (var asset in Assets)
        {
            // All bundles are indexed by now, so the order of entries in the JSON does not matter.
            if (!_bundles.ContainsKey(asset.Bundle)) throw new InvalidDataException($"asset {asset.Address} names an unknown bundle {asset.Bundle}");
            if (!ContentPaths.IsSafeRelativePath(asset.Address) || !ContentPaths.IsSafeRelativePath(asset.Path))
                throw new InvalidDataException($"unsafe asset key {asset.Address}");
            // A repeated address is not an error; the first asset listed keeps the key.
            _assets.TryAdd(asset.Address, asset);
        }
        // Paths go in after all addresses, so an address wins over an equal path. If the first
        // asset has path "a/b" and the second has address "a/b", FindAsset("a/b") returns the
        // second.
        foreach (var asset in Assets) _assets.TryAdd(asset.Path, asset);
    }
}

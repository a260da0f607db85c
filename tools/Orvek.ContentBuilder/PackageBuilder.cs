/*
 * Builds a package from a content folder in one pass. Build lists the files, groups them by bundle
 * name, zips each group in memory, passes the ZIP through Store and writes it under a name that
 * contains its hash. The manifest collects assets and bundles on the way and is written, and
 * signed if there is a key, after the last bundle. WriteBuiltin then copies from the finished
 * output folder, so it has to run last.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Orvek.Engine.Content;

namespace Orvek.ContentBuilder;

/// <summary>Turns a content folder into a package: bundles (ZIP of stored entries), a manifest and its signature.</summary>
public static class PackageBuilder
{
    /// <summary>
    /// Prefix of both the ZIP entry name and the manifest path, so "ui/a.png" becomes
    /// "Assets/AssetsPackage/ui/a.png" in the two places alike.
    /// </summary>
    public const string AssetRoot = "Assets/AssetsPackage/";
    public const string BuiltinListFileName = "BuildinFileManifest.json";

    /// <summary>
    /// Stamped on each ZIP entry. The current time would change the archive bytes, and with them
    /// the hash and file name, even for unchanged content.
    /// </summary>
    private static readonly DateTimeOffset FixedTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static PackageBuildResult Build(PackageBuildOptions options)
    {
        // Both strings become part of output file names, so they are checked before anything is
        // read or written.
        ContentPaths.RequireSafeFileName(options.PackageName, "package name");
        ContentPaths.RequireSafeFileName(options.Version, "version");
        var source = Path.GetFullPath(options.SourceFolder);
        if (!Directory.Exists(source)) throw new DirectoryNotFoundException("no content folder " + source);
        var rules = ContentRules.Load(source);
        // Paths are relative with forward slashes, the form that the rules and bundle names
        // expect. The rules file at the root is left out, as is any path with a segment starting
        // with a dot, such as "ui/.cache/a.png". Ordinal order keeps the result independent of
        // file system order and culture.
        var files = Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(source, f).Replace('\\', '/'))
            .Where(f => f != ContentRules.FileName && !f.Split('/').Any(s => s.StartsWith('.')))
            .Order(StringComparer.Ordinal)
            .ToList();
        // GroupBy keeps the sorted file order inside a group, and sorting by key fixes the bundle
        // order in the manifest.
        var groups = files.GroupBy(f => BundleNameOf(f, rules.For(f), options.Grouping), StringComparer.Ordinal).OrderBy(g => g.Key, StringComparer.Ordinal).ToList();
        Directory.CreateDirectory(options.OutputFolder);
        var manifest = new PackageManifest { Package = options.PackageName, Version = options.Version };
        var bundlePaths = new List<string>();
        var builtin = new List<BundleEntry>();
        var done = 0;
        foreach (var group in groups)
        {
            // Storage and the built-in flag hold for a whole bundle and come from the rule of its
            // first file in ordinal order. Address and tags are looked up per file below.
            var rule = rules.For(group.First());
            var storage = rule.Storage ?? options.DefaultStorage;
            using var zipBytes = new MemoryStream();
            // Disposing the archive writes the ZIP's central directory, so zipBytes is complete
            // only after this block.
            using (var zip = new ZipArchive(zipBytes, ZipArchiveMode.Create, leaveOpen: true))
            {
                foreach (var file in group)
                {
                    options.Progress?.Invoke(done, files.Count, file);
                    var entryPath = AssetRoot + file;
                    var entry = zip.CreateEntry(entryPath, CompressionLevel.NoCompression);
                    entry.LastWriteTime = FixedTime;
                    // A ".glb" is also of type "model" but is stored as it is; only ".gltf" goes
                    // through packing.
                    var bytes = TypeOf(file) == "model" && file.EndsWith(".gltf", StringComparison.OrdinalIgnoreCase)
                        ? GltfPacking.Pack(source, file)
                        : File.ReadAllBytes(Path.Combine(source, file));
                    using (var output = entry.Open()) output.Write(bytes);
                    var fileRule = rules.For(file);
                    // For "models/hero.glb", "name" gives "hero.glb", "stem" gives "hero", and any
                    // other value or none gives the whole path.
                    var address = fileRule.Address switch
                    {
                        "name" => file[(file.LastIndexOf('/') + 1)..],
                        "stem" => StemOf(file),
                        _ => file,
                    };
                    manifest.Assets.Add(new AssetEntry { Address = address, Path = entryPath, Type = TypeOf(file), Bundle = group.Key, Tags = [.. fileRule.Tags] });
                    done++;
                }
            }
            var stored = Store(zipBytes.ToArray(), storage, options);
            // Hash and size describe the bytes on disk, after the storage form is applied. The
            // first 16 hex digits go into the file name, so changed bytes get a new name.
            var sha = Convert.ToHexStringLower(SHA256.HashData(stored));
            var bundle = new BundleEntry
            {
                Name = group.Key,
                FileName = group.Key + "_" + sha[..16] + ".bundle",
                Size = stored.Length,
                Sha256 = sha,
                Tags = group.SelectMany(f => rules.For(f).Tags).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList(),
                Storage = storage,
            };
            var path = Path.Combine(options.OutputFolder, bundle.FileName);
            File.WriteAllBytes(path, stored);
            bundlePaths.Add(path);
            manifest.Bundles.Add(bundle);
            if (rule.Builtin) builtin.Add(bundle);
        }
        // The loop reports counts before each file, so this call is the one that reaches the
        // total.
        options.Progress?.Invoke(files.Count, files.Count, "");
        var manifestBytes = manifest.ToJsonBytes();
        // The result holds the manifest as read back from its own bytes. A parse failure stops the
        // build before the manifest is written.
        manifest = PackageManifest.Parse(manifestBytes);
        var manifestPath = Path.Combine(options.OutputFolder, PackageManifest.ManifestFileName(options.PackageName, options.Version));
        File.WriteAllBytes(manifestPath, manifestBytes);
        string? signaturePath = null;
        if (options.SigningKey is not null)
        {
            signaturePath = manifestPath + ".sig";
            // The signature covers the same byte array that was written above; serializing again
            // for either use could break the match.
            File.WriteAllText(signaturePath, ManifestSignature.Sign(manifestBytes, options.SigningKey), Encoding.ASCII);
        }
        // Written after bundles, manifest and signature, so a build that fails earlier leaves an
        // existing version file untouched.
        File.WriteAllText(Path.Combine(options.OutputFolder, PackageManifest.VersionFileName(options.PackageName)), options.Version, new UTF8Encoding(false));
        if (options.BuiltinFolder is not null) WriteBuiltin(options, manifestPath, signaturePath, builtin);
        return new PackageBuildResult(manifest, manifestPath, signaturePath, bundlePaths);
    }

    /// <summary>Applies the storage form: an offset prefix, or every byte combined with the scrambling key.</summary>
    public static byte[] Store(byte[] plain, BundleStorage storage, PackageBuildOptions options)
    {
        switch (storage)
        {
            case BundleStorage.Plain:
                return plain;
            case BundleStorage.Offset:
                // The prefix is zero bytes: an offset of 32 and 100 bytes of content give 132
                // bytes. An offset too large for a long throws instead of wrapping.
                var withOffset = new byte[checked((long)options.FileOffset + plain.Length)];
                plain.CopyTo(withOffset, (long)options.FileOffset);
                return withOffset;
            case BundleStorage.Scrambled:
                var scrambled = new byte[plain.Length];
                // XOR with the same key restores the content: 0x50 with key 0x0F is stored as
                // 0x5F, and 0x5F with 0x0F gives 0x50 again.
                for (var i = 0; i < plain.Length; i++) scrambled[i] = (byte)(plain[i] ^ options.ScrambleKey);
                return scrambled;
            default:
                throw new NotSupportedException("bundles stored for memory loading are not built");
        }
    }

    /// <summary>The file name without its type suffix: "models/hero.template.json" is addressed "hero".</summary>
    public static string StemOf(string file)
    {
        var name = file[(file.LastIndexOf('/') + 1)..];
        // These go first because plain extension removal would turn "hero.template.json" into
        // "hero.template".
        foreach (var suffix in (string[])[".template.json", ".prefab.json", ".asset.json"])
        {
            if (name.EndsWith(suffix, StringComparison.OrdinalIgnoreCase)) return name[..^suffix.Length];
        }

        return Path.GetFileNameWithoutExtension(name);
    }

    public static string TypeOf(string file)
    {
        // Lower case makes "A.PNG" a texture too. The double suffixes are tested before the
        // extension, since a bare ".json" ends up as "text".
        var name = file.ToLowerInvariant();
        if (name.EndsWith(".template.json", StringComparison.Ordinal) || name.EndsWith(".prefab.json", StringComparison.Ordinal)) return "template";
        if (name.EndsWith(".asset.json", StringComparison.Ordinal)) return "data";
        return Path.GetExtension(name) switch
        {
            ".png" or ".jpg" or ".jpeg" => "texture",
            ".wav" or ".ogg" or ".mp3" => "audio",
            ".glb" or ".gltf" => "model",
            ".bytes" or ".bin" or ".mp4" => "bytes",
            ".shader" => "shader",
            _ => "text",
        };
    }

    private static string BundleNameOf(string file, FolderRule rule, BundleGrouping grouping)
    {
        // Sorting makes the name independent of the order in the rule: tags "ui" and "Hero" give
        // "tag_hero_ui" either way.
        if (grouping == BundleGrouping.Tag)
            return rule.Tags.Count == 0 ? "untagged" : "tag_" + string.Join("_", rule.Tags.Order(StringComparer.Ordinal)).ToLowerInvariant();
        var slash = file.IndexOf('/');
        // "Models/hero.glb" goes to bundle "models", and a file directly in the content folder to
        // "root".
        return slash < 0 ? "root" : file[..slash].ToLowerInvariant();
    }

    private static void WriteBuiltin(PackageBuildOptions options, string manifestPath, string? signaturePath, List<BundleEntry> builtin)
    {
        var folder = Path.Combine(options.BuiltinFolder!, options.PackageName);
        Directory.CreateDirectory(folder);
        // The whole manifest is copied, including entries for bundles that are not built in.
        File.Copy(manifestPath, Path.Combine(folder, Path.GetFileName(manifestPath)), overwrite: true);
        if (signaturePath is not null) File.Copy(signaturePath, Path.Combine(folder, Path.GetFileName(signaturePath)), overwrite: true);
        File.WriteAllText(Path.Combine(folder, PackageManifest.VersionFileName(options.PackageName)), options.Version, new UTF8Encoding(false));
        foreach (var bundle in builtin)
            File.Copy(Path.Combine(options.OutputFolder, bundle.FileName), Path.Combine(folder, bundle.FileName), overwrite: true);
        var list = JsonSerializer.Serialize(new Dictionary<string, List<string>> { ["BuildinFiles"] = builtin.Select(b => b.FileName).ToList() });
        // The list goes beside the package sub-folder, not into it, and names only the built-in
        // bundles.
        File.WriteAllText(Path.Combine(options.BuiltinFolder!, BuiltinListFileName), list, new UTF8Encoding(false));
    }
}

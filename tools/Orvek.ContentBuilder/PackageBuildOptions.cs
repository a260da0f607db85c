using System.Security.Cryptography;
using Orvek.Engine.Content;

namespace Orvek.ContentBuilder;

public sealed class PackageBuildOptions
{
    public required string SourceFolder { get; init; }

    /// <summary>Where the version file, manifest, signature and bundles are written (a package folder of the server layout).</summary>
    public required string OutputFolder { get; init; }

    public required string Version { get; init; }

    public string PackageName { get; init; } = "DefaultPackage";

    public BundleGrouping Grouping { get; init; } = BundleGrouping.Folder;

    public BundleStorage DefaultStorage { get; init; } = BundleStorage.Plain;

    public byte ScrambleKey { get; init; } = BundleStorageDefaults.ScrambleKey;

    public ulong FileOffset { get; init; } = BundleStorageDefaults.FileOffset;

    /// <summary>Null writes no signature (usable only with the client's development setting).</summary>
    public ECDsa? SigningKey { get; init; }

    /// <summary>When set, built-in bundles and the manifest are copied to this folder's package sub-folder, with the built-in list.</summary>
    public string? BuiltinFolder { get; init; }

    /// <summary>Files done, files in all, current file.</summary>
    public Action<int, int, string>? Progress { get; init; }
}

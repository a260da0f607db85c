using System.Security.Cryptography;

namespace Orvek.Engine.Content;

internal static class FileHash
{
    /// <summary>Null when the file has the manifest's size and SHA-256, else what is wrong with it.</summary>
    public static string? Check(string path, BundleEntry bundle)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return "the file is missing";
        if (info.Length != bundle.Size) return $"the file has {info.Length} bytes, the manifest {bundle.Size}";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
        var hash = Convert.ToHexStringLower(SHA256.HashData(stream));
        return hash == bundle.Sha256 ? null : "the file's SHA-256 does not match the manifest";
    }
}

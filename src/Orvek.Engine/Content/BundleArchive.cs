/*
 * Opens a bundle as a ZIP archive and hands out whole entries as byte arrays. Open picks a stream
 * by the bundle's storage form and wraps it; the archive then owns that stream, so Dispose closes
 * both.
 */
using System.IO.Compression;

namespace Orvek.Engine.Content;

/// <summary>An open bundle file: a ZIP archive read through the stream its storage form needs.</summary>
internal sealed class BundleArchive : IDisposable
{
    private readonly ZipArchive _zip;

    private BundleArchive(Stream stream)
    {
        _zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
    }

    public static BundleArchive Open(BundleEntry bundle, string path, IDecryptionServices? decryption)
    {
        var info = new DecryptFileInfo(bundle.Name, path);
        // Any value other than the first three takes the in-memory form. The checked cast throws
        // on an offset too large for a long instead of wrapping to a negative one.
        Stream stream = bundle.Storage switch
        {
            BundleStorage.Plain => OpenReadOnly(path),
            BundleStorage.Offset => new OffsetStream(OpenReadOnly(path), checked((long)Require(decryption, bundle).LoadFromFileOffset(info))),
            BundleStorage.Scrambled => Require(decryption, bundle).LoadFromStream(info),
            _ => new MemoryStream(Require(decryption, bundle).LoadFromMemory(info), writable: false),
        };
        try
        {
            return new BundleArchive(stream);
        }
        catch
        {
            // When the constructor throws, no archive owns the stream yet, so it is closed here
            // before the error goes on.
            stream.Dispose();
            throw;
        }
    }

    public byte[] ReadEntry(string entryName)
    {
        var entry = _zip.GetEntry(entryName) ?? throw new InvalidDataException($"the bundle has no entry {entryName}");
        using var input = entry.Open();
        var bytes = new byte[entry.Length];
        // An entry that yields fewer bytes than its stated length throws instead of returning a
        // partly filled array.
        input.ReadExactly(bytes);
        return bytes;
    }

    public void Dispose() => _zip.Dispose();

    private static FileStream OpenReadOnly(string path) =>
        new(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.RandomAccess);

    private static IDecryptionServices Require(IDecryptionServices? decryption, BundleEntry bundle) =>
        decryption ?? throw new InvalidOperationException($"bundle {bundle.Name} is stored {bundle.Storage} and no bundle read service was given");
}

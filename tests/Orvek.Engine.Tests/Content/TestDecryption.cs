/*
 * Gives tests a way to read scrambled bundles, either by the default file offset or as a read-only
 * stream over bytes unscrambled in memory.
 */
using Orvek.Engine.Content;

namespace Orvek.Engine.Tests.Content;

/// <summary>A read service with the build's default key and offset, unscrambling into memory.</summary>
internal sealed class TestDecryption : IDecryptionServices
{
    public ulong LoadFromFileOffset(DecryptFileInfo fileInfo) => BundleStorageDefaults.FileOffset;

    public byte[] LoadFromMemory(DecryptFileInfo fileInfo) => throw new NotImplementedException();

    public Stream LoadFromStream(DecryptFileInfo fileInfo)
    {
        var bytes = File.ReadAllBytes(fileInfo.FileLoadPath);
        // XOR with the same key byte undoes itself, so this loop reverses the scrambling without
        // changing the length.
        for (var i = 0; i < bytes.Length; i++) bytes[i] ^= BundleStorageDefaults.ScrambleKey;
        return new MemoryStream(bytes, writable: false);
    }

    public uint GetManagedReadBufferSize() => 1024;
}

namespace Orvek.Engine.Content;

/// <summary>Reads bundles stored behind an offset or scrambled; plain bundles never reach it.</summary>
public interface IDecryptionServices
{
    ulong LoadFromFileOffset(DecryptFileInfo fileInfo);

    byte[] LoadFromMemory(DecryptFileInfo fileInfo);

    /// <summary>A seekable stream that yields the plain bytes at the stored positions.</summary>
    Stream LoadFromStream(DecryptFileInfo fileInfo);

    uint GetManagedReadBufferSize();
}

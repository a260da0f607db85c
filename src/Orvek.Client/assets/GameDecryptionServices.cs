using Orvek.Engine.Content;

/// <summary>The bundle read service: offset-stored bundles begin after <see cref="FileOffset"/>; scrambled ones are read through <see cref="BundleStream"/>.</summary>
public sealed class GameDecryptionServices : IDecryptionServices
{
    /// <summary>The bundle offset; a setting that must match the content build (the default is the build's).</summary>
    public static ulong FileOffset { get; set; } = BundleStorageDefaults.FileOffset;

    public ulong LoadFromFileOffset(DecryptFileInfo fileInfo) => FileOffset;

    public byte[] LoadFromMemory(DecryptFileInfo fileInfo) => throw new NotImplementedException();

    public Stream LoadFromStream(DecryptFileInfo fileInfo) =>
        new BundleStream(fileInfo.FileLoadPath, FileMode.Open, FileAccess.Read, FileShare.Read);

    public uint GetManagedReadBufferSize() => 1024;
}

namespace Orvek.Engine.Content;

/// <summary>
/// The default scrambling byte and file offset of stored bundles. The content builder and the client's
/// settings both start from these, and either can be changed by setting; they must match each other.
/// </summary>
public static class BundleStorageDefaults
{
    public const byte ScrambleKey = 0x5A;

    public const ulong FileOffset = 32;
}

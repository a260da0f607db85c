using System.Text;

namespace Orvek.Engine.Content;

/// <summary>The handle of a raw-file load: the asset's stored bytes, unconverted.</summary>
public sealed class RawFileHandle : HandleBase
{
    internal RawFileHandle(ContentSystem system, AssetProvider? provider, AssetInfo? info) : base(system, provider, info)
    {
    }

    public byte[]? GetRawFileData() => AssetObjectCore as byte[];

    public string? GetRawFileText() => GetRawFileData() is { } bytes ? Encoding.UTF8.GetString(bytes) : null;
}

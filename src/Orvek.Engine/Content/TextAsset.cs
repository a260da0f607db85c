using System.Text;

namespace Orvek.Engine.Content;

/// <summary>A text asset; it keeps its original bytes, so byte loads and text loads share one kind.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    private string? _text;

    public string Name { get; } = name;

    public byte[] Bytes { get; } = bytes;

    public string Text => _text ??= Encoding.UTF8.GetString(StripBom(Bytes));

    public override string ToString() => Text;

    private static ReadOnlySpan<byte> StripBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes;
}

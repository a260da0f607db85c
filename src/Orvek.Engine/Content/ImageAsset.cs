namespace Orvek.Engine.Content;

/// <summary>
/// A picture as stored (PNG or JPEG). Decoding needs a codec the class library lacks, so it is a hook the
/// drawing backend fills; the GPU upload happens later, on the main thread, when the picture is first drawn.
/// </summary>
public sealed class ImageAsset(string name, byte[] encodedBytes, string format)
{
    private ImageData? _decoded;

    /// <summary>Set by the backend: encoded bytes and the format ("png", "jpg") to RGBA pixels.</summary>
    public static Func<byte[], string, ImageData>? Decoder { get; set; }

    public string Name { get; } = name;

    public byte[] EncodedBytes { get; } = encodedBytes;

    public string Format { get; } = format;

    public ImageData Decode() =>
        _decoded ??= (Decoder ?? throw new InvalidOperationException("no picture decoder is installed"))(EncodedBytes, Format);
}

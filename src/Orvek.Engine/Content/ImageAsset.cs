using System.Runtime.CompilerServices;
using Orvek.Engine.Core;

namespace Orvek.Engine.Content;

/// <summary>
/// A picture as stored (PNG or JPEG). Decoding needs a codec the class library lacks, so it is a hook the
/// drawing backend fills for the engine it draws; the GPU upload happens later, on the main thread, when
/// the picture is first drawn. Only the stored bytes are kept: once uploaded, the pixels live in the
/// texture, and a texture made again (after a loss, or for a second user) decodes them again.
/// </summary>
public sealed class ImageAsset(string name, byte[] encodedBytes, string format)
{
    private static readonly EngineLocal<StrongBox<Func<byte[], string, ImageData>?>> Decoders = new(static _ => new());

    /// <summary>The current engine's decoder, set by its backend: encoded bytes and the format ("png", "jpg") to RGBA pixels.</summary>
    public static Func<byte[], string, ImageData>? Decoder
    {
        get => Decoders.Current.Value;
        set => Decoders.Current.Value = value;
    }

    /// <summary>Gives <paramref name="runtime"/> its backend's decoder.</summary>
    internal static void InstallDecoder(EngineRuntime runtime, Func<byte[], string, ImageData>? decoder) => Decoders.For(runtime).Value = decoder;

    public string Name { get; } = name;

    public byte[] EncodedBytes { get; } = encodedBytes;

    public string Format { get; } = format;

    /// <summary>The pixels, decoded afresh on every call; they are the caller's.</summary>
    public ImageData Decode() =>
        (Decoder ?? throw new InvalidOperationException("no picture decoder is installed"))(EncodedBytes, Format);
}

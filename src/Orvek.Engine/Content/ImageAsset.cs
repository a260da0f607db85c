using System.Runtime.CompilerServices;
using Orvek.Engine.Core;

namespace Orvek.Engine.Content;

/// <summary>
/// A picture as stored (PNG or JPEG). Decoding needs a codec the class library lacks, so it is a hook the
/// drawing backend fills for the engine it draws; the GPU upload happens later, on the main thread, when
/// the picture is first drawn.
/// </summary>
public sealed class ImageAsset(string name, byte[] encodedBytes, string format)
{
    private static readonly EngineLocal<StrongBox<Func<byte[], string, ImageData>?>> Decoders = new(static _ => new());

    private ImageData? _decoded;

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

    public ImageData Decode() =>
        _decoded ??= (Decoder ?? throw new InvalidOperationException("no picture decoder is installed"))(EncodedBytes, Format);
}

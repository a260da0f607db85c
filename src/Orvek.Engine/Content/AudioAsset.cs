namespace Orvek.Engine.Content;

/// <summary>Encoded sound as stored; the audio backend decodes it when it is played.</summary>
public sealed class AudioAsset(string name, byte[] encodedBytes, string format)
{
    public string Name { get; } = name;

    public byte[] EncodedBytes { get; } = encodedBytes;

    public string Format { get; } = format;
}

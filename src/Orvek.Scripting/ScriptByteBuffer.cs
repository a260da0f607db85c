namespace Orvek.Scripting;

/// <summary>
/// The scripting platform's byte buffer: bytes with a count. It crosses into scripts as a Uint8Array of exactly
/// <see cref="Count"/> bytes, and a script ArrayBuffer or typed array crosses back as a new buffer of its bytes.
/// </summary>
public sealed class ScriptByteBuffer
{
    public ScriptByteBuffer(byte[] bytes, int count)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, bytes.Length);
        Bytes = bytes;
        Count = count;
    }

    public byte[] Bytes { get; set; }

    public int Count { get; set; }
}

using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text;

namespace OrvekTS;

/// <summary>
/// What the stream writer and the stream reader share: the stream they work on, the converter and
/// encoding they took when they were made, the scratch bytes and their disposal. Their fixed-width
/// forms go straight to the stream while the codec is not disposed and its converter is the shared
/// little-endian kind, which reads and writes exactly what BinaryPrimitives does.
/// </summary>
public abstract class StreamCodec
{
    private protected readonly byte[] buffer = new byte[16];
    private protected readonly EndianBitConverter? bitConverter = LittleEndianBitConverter.Converter;
    private protected readonly Encoding encoding = new UTF8Encoding(false);
    private protected ByteArrayStream? stream;

    /// <summary>The stream while the straight path is open, else null: the hot paths test and use it in one load.</summary>
    private protected ByteArrayStream? fastStream;

    private protected StreamCodec(ByteArrayStream stream)
    {
        this.stream = stream;
        fastStream = bitConverter?.GetType() == typeof(LittleEndianBitConverter) ? stream : null;
    }

    private protected bool Disposed { get; private set; }

    /// <summary>Drops the stream and closes the straight path; a second call does nothing.</summary>
    private protected void DisposeStream()
    {
        if (Disposed)
        {
            return;
        }

        Disposed = true;
        fastStream = null;
        stream!.position = 0;
        stream = null;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private protected void CheckDisposed()
    {
        if (Disposed)
        {
            ThrowDisposed();
        }
    }

    [DoesNotReturn]
    private void ThrowDisposed() => throw new ObjectDisposedException(GetType().Name);
}

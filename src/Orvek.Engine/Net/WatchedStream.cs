/*
 * Sits between a connection and its reader so that incoming bytes can be inspected without
 * changing them. Each read goes to the inner stream first, and the bytes that arrived are shown to
 * the watch before the reader gets them; writes and flushes pass through unobserved. The array
 * overloads of the reads lead into the span and memory ones, so a byte is observed once whichever
 * overload is called. The wrapper owns the inner stream and disposes it.
 */
namespace Orvek.Engine.Net;

/// <summary>Passes a connection's stream through, showing every byte read to a <see cref="CloseFrameWatch"/>.</summary>
internal sealed class WatchedStream(Stream inner, CloseFrameWatch watch) : Stream
{
    public override bool CanRead => inner.CanRead;

    public override bool CanSeek => false;

    public override bool CanWrite => inner.CanWrite;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        int read = inner.Read(buffer);
        // Only the first read bytes are new; the rest of the buffer may hold old data. At the end
        // of the stream the slice is empty.
        watch.Observe(buffer[..read]);
        return read;
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        int read = await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
        // Observing before returning means the watch is up to date when the reader acts on these
        // bytes; WebSocketConnection relies on this when it asks about a close frame it has just
        // received.
        watch.Observe(buffer.Span[..read]);
        return read;
    }

    public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);

    public override void Write(ReadOnlySpan<byte> buffer) => inner.Write(buffer);

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        inner.WriteAsync(buffer, offset, count, cancellationToken);

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
        inner.WriteAsync(buffer, cancellationToken);

    public override void Flush() => inner.Flush();

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            inner.Dispose();
        }
        base.Dispose(disposing);
    }

    /// <summary>
    /// Goes straight to the inner stream's asynchronous disposal; the base version would run the
    /// synchronous Dispose instead.
    /// </summary>
    public override ValueTask DisposeAsync() => inner.DisposeAsync();
}

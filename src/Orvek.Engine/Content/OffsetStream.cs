/*
 * Shifts positions by a fixed offset so that readers see the inner stream as if it began there.
 * With an offset of 32 in a 132-byte file, Length is 100 and Position 0 is inner position 32. The
 * position lives only in the inner stream, so moving that one directly moves this view too.
 */
namespace Orvek.Engine.Content;

/// <summary>A read-only view of a stream that hides its first bytes; offset-stored bundles begin after them.</summary>
internal sealed class OffsetStream : Stream
{
    private readonly Stream _inner;
    private readonly long _offset;

    public OffsetStream(Stream inner, long offset)
    {
        // An offset equal to the length is allowed and gives an empty view.
        if (offset < 0 || offset > inner.Length) throw new InvalidDataException("the bundle offset lies beyond the file");
        _inner = inner;
        _offset = offset;
        _inner.Position = offset;
    }

    public override bool CanRead => true;

    public override bool CanSeek => true;

    public override bool CanWrite => false;

    public override long Length => _inner.Length - _offset;

    public override long Position
    {
        get => _inner.Position - _offset;
        set => _inner.Position = value + _offset;
    }

    public override int Read(byte[] buffer, int offset, int count) => _inner.Read(buffer, offset, count);

    public override int Read(Span<byte> buffer) => _inner.Read(buffer);

    /// <summary>
    /// Only Begin needs the offset added; Current and End mean the same place in both streams.
    /// Results are translated back.
    /// </summary>
    public override long Seek(long offset, SeekOrigin origin) => origin switch
    {
        SeekOrigin.Begin => _inner.Seek(offset + _offset, SeekOrigin.Begin) - _offset,
        SeekOrigin.Current => _inner.Seek(offset, SeekOrigin.Current) - _offset,
        _ => _inner.Seek(offset, SeekOrigin.End) - _offset,
    };

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        // The view owns the inner stream and closes it.
        if (disposing) _inner.Dispose();
        base.Dispose(disposing);
    }
}

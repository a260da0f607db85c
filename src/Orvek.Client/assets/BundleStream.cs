using Orvek.Engine.Content;

/// <summary>
/// A read-only file stream over a scrambled bundle: every byte it delivers is the stored byte combined with
/// <see cref="KEY"/>. Every read path unscrambles, so no caller can see stored bytes by choosing another
/// read method; seeking and length are the file's own, since positions are the same as the plain ones.
/// </summary>
public class BundleStream : FileStream
{
    public BundleStream(string path, FileMode mode, FileAccess access, FileShare share) : base(path, mode, RequireRead(access), share)
    {
    }

    public BundleStream(string path, FileMode mode) : base(path, mode, FileAccess.Read, FileShare.Read)
    {
    }

    /// <summary>The scrambling byte; a setting that must match the content build (the default is the build's).</summary>
    public static byte KEY { get; set; } = BundleStorageDefaults.ScrambleKey;

    public override bool CanWrite => false;

    public override int Read(byte[] array, int offset, int count)
    {
        var read = base.Read(array, offset, count);
        Unscramble(array.AsSpan(offset, read));
        return read;
    }

    public override int Read(Span<byte> buffer)
    {
        var array = System.Buffers.ArrayPool<byte>.Shared.Rent(buffer.Length);
        try
        {
            var read = Read(array, 0, buffer.Length);
            array.AsSpan(0, read).CopyTo(buffer);
            return read;
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(array);
        }
    }

    public override int ReadByte()
    {
        Span<byte> one = stackalloc byte[1];
        return Read(one) == 0 ? -1 : one[0];
    }

    // The asynchronous forms read synchronously: the base stream's asynchronous paths call back into the
    // overridden reads for derived streams, which would unscramble twice or recurse.
    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        return Task.FromResult(Read(buffer, offset, count));
    }

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();
        return ValueTask.FromResult(Read(buffer.Span));
    }

    public override IAsyncResult BeginRead(byte[] buffer, int offset, int count, AsyncCallback? callback, object? state) =>
        TaskToAsyncResult.Begin(ReadAsync(buffer, offset, count, CancellationToken.None), callback, state);

    public override int EndRead(IAsyncResult asyncResult) => TaskToAsyncResult.End<int>(asyncResult);

    public override void CopyTo(Stream destination, int bufferSize)
    {
        var buffer = new byte[bufferSize];
        int read;
        while ((read = Read(buffer, 0, buffer.Length)) > 0) destination.Write(buffer, 0, read);
    }

    public override async Task CopyToAsync(Stream destination, int bufferSize, CancellationToken cancellationToken)
    {
        var buffer = new byte[bufferSize];
        int read;
        while ((read = await ReadAsync(buffer.AsMemory(), cancellationToken)) > 0) await destination.WriteAsync(buffer.AsMemory(0, read), cancellationToken);
    }

    public override void Write(byte[] array, int offset, int count) => throw new NotSupportedException("bundle streams are read-only");

    public override void Write(ReadOnlySpan<byte> buffer) => throw new NotSupportedException("bundle streams are read-only");

    public override void WriteByte(byte value) => throw new NotSupportedException("bundle streams are read-only");

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        throw new NotSupportedException("bundle streams are read-only");

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
        throw new NotSupportedException("bundle streams are read-only");

    private static void Unscramble(Span<byte> bytes)
    {
        var key = KEY;
        for (var i = 0; i < bytes.Length; i++) bytes[i] ^= key;
    }

    private static FileAccess RequireRead(FileAccess access) =>
        access == FileAccess.Read ? access : throw new ArgumentException("bundle streams open files for reading only", nameof(access));
}

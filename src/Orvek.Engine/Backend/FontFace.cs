using System.IO.MemoryMappedFiles;

namespace Orvek.Engine.Backend;

/// <summary>
/// One TrueType file, mapped read-only rather than read into an array: the glyph rasteriser
/// touches only the tables and outlines of the glyphs asked for, so of a large CJK face only
/// those pages become resident, and none of it sits on the managed heap. The mapping lasts as
/// long as the process, like a loaded library.
/// </summary>
public sealed unsafe class FontFace
{
    private readonly MemoryMappedViewAccessor _view;

    private FontFace(string path, MemoryMappedViewAccessor view, byte* data, int length)
    {
        Path = path;
        _view = view;
        Data = data;
        Length = length;
    }

    public string Path { get; }

    /// <summary>The first byte of the file; valid while this face is reachable.</summary>
    public byte* Data { get; }

    public int Length { get; }

    /// <summary>Maps <paramref name="path"/>; an empty or oversized file is refused like a missing one.</summary>
    public static FontFace? Map(string path)
    {
        long length = new FileInfo(path).Length;
        if (length <= 0 || length > int.MaxValue) return null;
        using var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        var view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
        byte* data = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref data);
        return new FontFace(path, view, data + view.PointerOffset, (int)length);
    }
}

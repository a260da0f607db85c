namespace Orvek.Engine.Backend;

/// <summary>
/// Glyph atlases by drawn size. Text up to <see cref="BaseSize"/> pixels shares one atlas and is scaled down
/// from it, which stays sharp; larger text (titles) gets an atlas rasterised at its own size, rounded up to a
/// step of <see cref="LargeStep"/> pixels, holding only the code points drawn that large.
/// </summary>
public sealed class GlyphAtlases : IDisposable
{
    public const int BaseSize = 48;

    public const int LargeStep = 8;

    /// <summary>Text larger than this is scaled up from the largest atlas rather than rasterised bigger still.</summary>
    public const int LargestSize = 256;

    private readonly FontFaces _faces;
    private readonly bool _uploadTexture;
    private readonly Dictionary<int, GlyphAtlas> _large = new();

    public GlyphAtlases(FontFaces faces, bool uploadTexture = true)
    {
        _faces = faces;
        _uploadTexture = uploadTexture;
        Base = new GlyphAtlas(faces, BaseSize, uploadTexture);
    }

    /// <summary>The atlas of ordinary text, rasterised at <see cref="BaseSize"/>.</summary>
    public GlyphAtlas Base { get; }

    /// <summary>Pixel sizes of the large atlases made so far.</summary>
    public IReadOnlyCollection<int> LargeSizes => _large.Keys;

    /// <summary>The atlas to draw or measure text of <paramref name="size"/> pixels with.</summary>
    public GlyphAtlas For(float size)
    {
        if (!(size > BaseSize))
            return Base;
        var pixels = Math.Min(LargestSize, (int)MathF.Ceiling(size / LargeStep) * LargeStep);
        if (!_large.TryGetValue(pixels, out var atlas))
        {
            atlas = new GlyphAtlas(_faces, pixels, _uploadTexture, prefill: false);
            _large.Add(pixels, atlas);
        }
        return atlas;
    }

    public void Dispose()
    {
        Base.Dispose();
        foreach (var atlas in _large.Values)
            atlas.Dispose();
        _large.Clear();
    }
}

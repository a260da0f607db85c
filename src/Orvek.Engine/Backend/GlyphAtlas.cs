using System.Numerics;
using Raylib_cs;

namespace Orvek.Engine.Backend;

/// <summary>
/// One raylib font assembled from several faces, grown on first use of a code point so any script
/// text draws. Each rebuild rasterises the known code points once per face, keeps for each the
/// first face that has it and packs the winners into a fresh atlas.
/// </summary>
public sealed unsafe class GlyphAtlas : IDisposable
{
    private const int Padding = 4;
    private readonly FontFaces _faces;
    private readonly HashSet<int> _known = [];
    private readonly List<int> _ordered = [];
    private readonly bool _uploadTexture;
    private Font _font;
    private bool _loaded;
    private bool _dirty;

    /// <param name="pixelSize">Rasterisation size; text drawn at other sizes is scaled from it.</param>
    /// <param name="uploadTexture">False keeps the atlas on the CPU (no GL context needed).</param>
    /// <param name="prefill">Starts with printable ASCII and the common CJK punctuation, which most text uses.</param>
    public GlyphAtlas(FontFaces faces, int pixelSize = 48, bool uploadTexture = true, bool prefill = true)
    {
        _faces = faces;
        PixelSize = pixelSize;
        _uploadTexture = uploadTexture;
        if (prefill)
        {
            for (int cp = 32; cp < 127; cp++) Add(cp);
            Add(0x3002); // 。
            Add(0xFF0C); // ，
        }
        else
        {
            Add(' ');
        }

        Rebuild();
    }

    public int PixelSize { get; }

    /// <summary>How many times the atlas was packed; lets tests see that known text costs nothing.</summary>
    public int Builds { get; private set; }

    /// <summary>The atlas image as packed last, kept only when the texture is not uploaded.</summary>
    public Image CpuAtlas { get; private set; }

    public Font Font
    {
        get
        {
            if (_dirty) Rebuild();
            return _font;
        }
    }

    /// <summary>Registers every code point of <paramref name="text"/>; the next draw rebuilds if any was new.</summary>
    public void Require(string text) => Require(text.AsSpan());

    public void Require(ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 32 && Add(rune.Value)) _dirty = true;
        }
    }

    /// <summary>Width of one line at <paramref name="size"/>, summed from the glyph advances; allocates nothing.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size, float spacing = 0)
    {
        Require(text);
        var font = Font;
        float scale = size / font.BaseSize;
        float width = 0;
        int glyphs = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int index = Raylib.GetGlyphIndex(font, rune.Value);
            int advance = font.Glyphs[index].AdvanceX;
            width += (advance != 0 ? advance : font.Recs[index].Width) * scale;
            glyphs++;
        }

        return glyphs > 1 ? width + spacing * (glyphs - 1) : width;
    }

    /// <summary>
    /// Draws one line at the origin of the current transform, reusing <paramref name="codepoints"/>
    /// as scratch so that a steady frame allocates nothing.
    /// </summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 position, float size, Color colour, ref int[] codepoints, float spacing = 0)
    {
        Require(text);
        var font = Font;
        int count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (count == codepoints.Length) Array.Resize(ref codepoints, codepoints.Length * 2);
            codepoints[count++] = rune.Value;
        }

        fixed (int* cps = codepoints)
        {
            Raylib.DrawTextCodepoints(font, cps, count, position, size, spacing, colour);
        }
    }

    /// <summary>Which face (index into the face list) supplies the glyph, or -1 when none has it.</summary>
    public int FaceOf(int codepoint)
    {
        for (int f = 0; f < _faces.Faces.Count; f++)
        {
            if (HasGlyph(_faces.Faces[f], codepoint)) return f;
        }

        return -1;
    }

    public Vector2 Measure(string text, float size, float spacing = 0)
    {
        Require(text);
        return Raylib.MeasureTextEx(Font, text, size, spacing);
    }

    public void Draw(string text, Vector2 position, float size, Color colour, float spacing = 0)
    {
        Require(text);
        Raylib.DrawTextEx(Font, text, position, size, spacing, colour);
    }

    public void Dispose()
    {
        Unload();
        GC.SuppressFinalize(this);
    }

    private bool Add(int codepoint)
    {
        if (!_known.Add(codepoint)) return false;
        _ordered.Add(codepoint);
        return true;
    }

    private static bool HasGlyph(FontFace face, int codepoint)
    {
        int cp = codepoint;
        GlyphInfo* glyph = Raylib.LoadFontData(face.Data, face.Length, 16, &cp, 1, FontType.Default);
        if (glyph == null) return false;
        bool has = glyph->AdvanceX > 0 || glyph->Image.Width > 0;
        Raylib.UnloadFontData(glyph, 1);
        return has;
    }

    private void Rebuild()
    {
        int count = _ordered.Count;
        int[] codepoints = _ordered.ToArray();
        var perFace = new GlyphInfo*[_faces.Faces.Count];
        fixed (int* cps = codepoints)
        {
            for (int f = 0; f < perFace.Length; f++)
            {
                perFace[f] = Raylib.LoadFontData(_faces.Faces[f].Data, _faces.Faces[f].Length, PixelSize, cps, count, FontType.Default);
            }
        }

        // The combined array takes ownership of the winning glyph images; the losers are freed here.
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        for (int i = 0; i < count; i++)
        {
            int winner = -1;
            for (int f = 0; f < perFace.Length && winner < 0; f++)
            {
                if (perFace[f] == null) continue;
                var g = perFace[f][i];
                if (g.AdvanceX > 0 || g.Image.Width > 0) winner = f;
            }

            if (winner < 0) winner = perFace.Length - 1;
            for (int f = 0; f < perFace.Length; f++)
            {
                if (perFace[f] == null) continue;
                if (f == winner) glyphs[i] = perFace[f][i];
                else if (perFace[f][i].Image.Data != null) Raylib.UnloadImage(perFace[f][i].Image);
            }
        }

        foreach (var p in perFace)
        {
            if (p != null) Raylib.MemFree(p);
        }

        // Rows as tall as the tallest glyph: CJK faces reach past the em box.
        int rowHeight = PixelSize;
        for (int i = 0; i < count; i++) rowHeight = System.Math.Max(rowHeight, glyphs[i].Image.Height);
        Image atlas = GlyphPacker.Pack(glyphs, count, rowHeight, Padding, out Rectangle* recs);
        if (_loaded && _uploadTexture)
        {
            // Text queued earlier this frame still samples the old atlas: draw it before it goes.
            Rlgl.DrawRenderBatchActive();
        }

        Unload();
        _font = new Font
        {
            BaseSize = PixelSize,
            GlyphCount = count,
            GlyphPadding = Padding,
            Recs = recs,
            Glyphs = glyphs,
        };
        if (_uploadTexture)
        {
            _font.Texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
            Raylib.UnloadImage(atlas);
        }
        else
        {
            CpuAtlas = atlas;
        }

        _loaded = true;
        _dirty = false;
        Builds++;
    }

    private void Unload()
    {
        if (!_loaded) return;
        if (_uploadTexture)
        {
            Raylib.UnloadFont(_font);
        }
        else
        {
            for (int i = 0; i < _font.GlyphCount; i++) Raylib.UnloadImage(_font.Glyphs[i].Image);
            Raylib.MemFree(_font.Glyphs);
            Raylib.MemFree(_font.Recs);
            Raylib.UnloadImage(CpuAtlas);
        }

        _loaded = false;
    }
}

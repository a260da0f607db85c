namespace Orvek.Engine.Backend;

/// <summary>
/// The TrueType faces text falls back through, in order: for each code point the first face that
/// has a glyph for it wins. raylib reads neither .ttc collections nor system font configuration,
/// so the faces are plain .ttf files named by path.
/// </summary>
public sealed class FontFaces
{
    /// <summary>Latin first (the CJK face has no Latin glyphs), then a face covering Chinese.</summary>
    public static readonly string[] DefaultPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
    ];

    private FontFaces(IReadOnlyList<FontFace> faces, IReadOnlyList<string> paths)
    {
        Faces = faces;
        Paths = paths;
    }

    public IReadOnlyList<FontFace> Faces { get; }

    public IReadOnlyList<string> Paths { get; }

    /// <summary>Maps every face once. Missing or empty files are skipped; none at all is an error worth stopping for.</summary>
    public static FontFaces Load(IEnumerable<string>? paths = null)
    {
        var faces = new List<FontFace>();
        var found = new List<string>();
        foreach (var path in paths ?? DefaultPaths)
        {
            if (!File.Exists(path) || FontFace.Map(path) is not { } face) continue;
            faces.Add(face);
            found.Add(path);
        }

        if (faces.Count == 0)
        {
            throw new FileNotFoundException(
                "No font face found. Install fonts-dejavu-core and fonts-droid-fallback, or set the font paths in the settings: "
                + string.Join(", ", paths ?? DefaultPaths));
        }

        return new FontFaces(faces, found);
    }
}

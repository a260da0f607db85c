/*
 * Estimates text size from the glyph count and font size alone, with no font data, so bold has no
 * effect on the width.
 */
namespace Orvek.Engine.Rendering;

/// <summary>Every glyph (a surrogate pair counts once) advances by a fixed share of the font size.</summary>
public sealed class FixedAdvanceTextMeasurer : ITextMeasurer
{
    public static readonly FixedAdvanceTextMeasurer Instance = new();

    public float AdvanceRatio { get; }
    public float LineHeightRatio { get; }

    public FixedAdvanceTextMeasurer(float advanceRatio = 0.5f, float lineHeightRatio = 1.25f)
    {
        AdvanceRatio = advanceRatio;
        LineHeightRatio = lineHeightRatio;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        int glyphs = 0;
        for (int i = 0; i < text.Length; i++)
        {
            // Steps over the second half of a valid pair; a lone surrogate still counts as one
            // glyph.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            glyphs++;
        }
        // With the default ratio, 3 glyphs at size 20 give 3 * 20 * 0.5 = 30.
        return glyphs * fontSize * AdvanceRatio;
    }

    public float LineHeight(float fontSize) => fontSize * LineHeightRatio;
}

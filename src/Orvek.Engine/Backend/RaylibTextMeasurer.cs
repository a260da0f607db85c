using Orvek.Engine.Rendering;

namespace Orvek.Engine.Backend;

/// <summary>Measures with the same atlas the painter draws with, so layout and pixels agree.</summary>
public sealed class RaylibTextMeasurer(GlyphAtlas atlas) : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
        => atlas.MeasureWidth(text, fontSize) + (bold ? BoldOffset(fontSize) : 0);

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    internal static float BoldOffset(float fontSize) => System.MathF.Max(1f, fontSize / 28f);
}

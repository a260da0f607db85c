using Orvek.Engine.Rendering;

namespace Orvek.Engine.Backend;

/// <summary>Measures with the same atlas the painter draws with at that size, so layout and pixels agree.</summary>
public sealed class RaylibTextMeasurer(GlyphAtlases atlases) : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
        => atlases.For(fontSize).MeasureWidth(text, fontSize) + (bold ? BoldOffset(fontSize) : 0);

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    internal static float BoldOffset(float fontSize) => System.MathF.Max(1f, fontSize / 28f);
}

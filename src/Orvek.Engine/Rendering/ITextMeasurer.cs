namespace Orvek.Engine.Rendering;

/// <summary>
/// Measures text the way the backend will draw it, so layout and drawing agree. The headless
/// build uses <see cref="FixedAdvanceTextMeasurer"/>.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of one line of text (no line breaks) at the given size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance between two baselines at the given size.</summary>
    float LineHeight(float fontSize);
}

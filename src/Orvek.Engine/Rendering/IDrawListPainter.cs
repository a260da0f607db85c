namespace Orvek.Engine.Rendering;

/// <summary>
/// A device that can paint a <see cref="DrawList"/>. Render stages receive the engine's renderer
/// and paint through this when it offers it; the headless renderer does not, so nothing is drawn.
/// </summary>
public interface IDrawListPainter
{
    /// <summary>Paints the commands in order, in screen pixels with the origin at the top-left.</summary>
    void Paint(DrawList list);

    /// <summary>Measures text exactly as <see cref="Paint"/> will draw it.</summary>
    ITextMeasurer TextMeasurer { get; }
}

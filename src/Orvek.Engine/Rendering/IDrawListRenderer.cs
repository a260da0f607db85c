namespace Orvek.Engine.Rendering;

/// <summary>
/// A renderer that can replay draw lists: the UI's during the UI stage and the overlay's after
/// the immediate-mode GUI callbacks. The window backend implements it beside its renderer.
/// </summary>
public interface IDrawListRenderer
{
    /// <summary>Text measurement matching the glyphs this renderer draws.</summary>
    ITextMeasurer TextMeasurer { get; }

    /// <summary>Draws the commands in order, in screen pixels (origin top-left).</summary>
    void Draw(DrawList list);
}

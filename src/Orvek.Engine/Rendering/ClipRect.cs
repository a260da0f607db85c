/*
 * Describes a clip area and narrows it by another, which is how nested clips combine.
 */
namespace Orvek.Engine.Rendering;

/// <summary>An axis-aligned rectangle in screen pixels, origin top-left.</summary>
public readonly record struct ClipRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;

    public ClipRect Intersect(ClipRect other)
    {
        float x = System.MathF.Max(X, other.X), y = System.MathF.Max(Y, other.Y);
        float r = System.MathF.Min(Right, other.Right), b = System.MathF.Min(Bottom, other.Bottom);
        // Disjoint rectangles give zero size, not negative: x ranges 0..10 and 20..30 give X = 20
        // and Width = max(0, 10 - 20) = 0.
        return new ClipRect(x, y, System.MathF.Max(0, r - x), System.MathF.Max(0, b - y));
    }
}

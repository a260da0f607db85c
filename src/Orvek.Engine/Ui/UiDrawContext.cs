using System.Numerics;
using Orvek.Engine.Rendering;

namespace Orvek.Engine.Ui;

/// <summary>Walks the toolkit tree into a draw list.</summary>
public sealed class UiDrawContext
{
    public UiDrawContext(DrawList list) => List = list;

    public DrawList List { get; }

    /// <summary>The measurer layout used, so text lands where it was measured.</summary>
    public ITextMeasurer Measurer => UiSettings.textMeasurer;

    /// <summary>Clears the list and adds the commands of <paramref name="root"/> and everything under it.</summary>
    public void Build(UiObject root)
    {
        List.Clear();
        DrawObject(root, Matrix3x2.Identity, 1f);
    }

    /// <summary>Clears the list and adds the commands of <paramref name="obj"/> as if its own place were the origin.</summary>
    internal void BuildAtOrigin(UiObject obj)
    {
        List.Clear();
        DrawObject(obj, Matrix3x2.CreateTranslation(-obj.x, -obj.y), 1f);
    }

    internal void DrawObject(UiObject obj, in Matrix3x2 parentWorld, float parentAlpha)
    {
        if (!obj.internalVisible) return;
        float a = parentAlpha * obj.alpha;
        if (a <= 0f) return;
        var world = obj.LocalMatrix * parentWorld;
        obj.Draw(this, world, a);
    }

    /// <summary>The screen-aligned bounding box of a transformed rectangle; rotated clips clip to that box.</summary>
    internal static ClipRect Bounds(in Matrix3x2 world, float w, float h)
    {
        var p0 = Vector2.Transform(Vector2.Zero, world);
        var p1 = Vector2.Transform(new Vector2(w, 0), world);
        var p2 = Vector2.Transform(new Vector2(0, h), world);
        var p3 = Vector2.Transform(new Vector2(w, h), world);
        float minX = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X));
        float minY = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y));
        float maxX = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X));
        float maxY = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y));
        return new ClipRect(minX, minY, maxX - minX, maxY - minY);
    }
}

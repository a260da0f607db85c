using Orvek.Engine.Rendering;

namespace Orvek.Engine.Ui;

/// <summary>
/// Draws a UI object that has left the UI into the world: its top-left corner (its pivot, when the
/// pivot is its anchor) at this renderer's object, in the plane of the object's x and y, with UI
/// y turned upward and <see cref="pixelsPerUnit"/> UI units to a world unit, so it is hidden by
/// what stands in front of it and shrinks with distance like the scene around it. It is drawn
/// among the transparent renderers. Clipping of its children is not applied in the world.
/// </summary>
public sealed class UiWorldRenderer : Renderer
{
    /// <summary>UI units per world unit: as many as a picture pixel, so a map seen at its own pixel scale shows the object at its UI size.</summary>
    public const float DefaultPixelsPerUnit = 64f;

    private readonly UiDrawContext context;

    public UiWorldRenderer() => context = new UiDrawContext(List);

    // UI pictures have soft edges and see-through parts; they blend like the UI does.
    internal override bool DrawsBlended => true;

    /// <summary>The UI object drawn; null or disposed draws nothing.</summary>
    public UiObject? content { get; set; }

    public float pixelsPerUnit { get; set; } = DefaultPixelsPerUnit;

    /// <summary>The commands of <see cref="content"/>, rebuilt for each camera that draws it.</summary>
    internal DrawList List { get; } = new(64);

    /// <summary>Rebuilds <see cref="List"/>; false when there is nothing to draw.</summary>
    internal bool Build()
    {
        if (content is not { isDisposed: false } obj || !(pixelsPerUnit > 0f))
        {
            List.Clear();
            return false;
        }

        context.BuildAtOrigin(obj);
        return List.Count > 0;
    }
}

namespace Orvek.Engine.Rendering;

/// <summary>One thing a camera draws: a renderer, or (when <see cref="Renderer"/> is null) an immediate mesh draw of this frame.</summary>
public readonly struct ViewItem
{
    internal ViewItem(Renderer renderer)
    {
        Renderer = renderer;
        Draw = default;
    }

    internal ViewItem(in MeshDraw draw)
    {
        Renderer = null;
        Draw = draw;
    }

    public Renderer? Renderer { get; }

    /// <summary>The immediate draw; meaningful only when <see cref="Renderer"/> is null.</summary>
    public MeshDraw Draw { get; }

    public bool IsImmediate => Renderer is null;
}

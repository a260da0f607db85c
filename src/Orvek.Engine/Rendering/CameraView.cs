namespace Orvek.Engine.Rendering;

/// <summary>
/// What one camera draws this frame, in the order it draws it: the opaque queue (depth tested and
/// written, far to near within a sorting order so targets without a depth buffer still layer
/// right), then the transparent queue (depth tested, not written, always far to near). Renderers
/// and immediate mesh draws share both queues. Reused by the next camera.
/// </summary>
public sealed class CameraView
{
    internal readonly List<ViewItem> OpaqueList = new();
    internal readonly List<ViewItem> TransparentList = new();
    internal readonly List<Renderer> RendererList = new();

    internal CameraView()
    {
    }

    public IReadOnlyList<ViewItem> Opaque => OpaqueList;

    public IReadOnlyList<ViewItem> Transparent => TransparentList;

    /// <summary>The renderers among both queues, opaque first, in drawing order.</summary>
    public IReadOnlyList<Renderer> Renderers => RendererList;

    internal void Clear()
    {
        OpaqueList.Clear();
        TransparentList.Clear();
        RendererList.Clear();
    }
}

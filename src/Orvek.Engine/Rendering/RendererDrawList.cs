namespace Orvek.Engine.Rendering;

/// <summary>
/// A list of draws a camera runs at a stage of its drawing (see <see cref="CameraDrawLists"/>),
/// whatever its culling mask lets it see. Kept until cleared; a disposed list draws nothing.
/// </summary>
public sealed class RendererDrawList : IDisposable
{
    private readonly List<RendererDraw> draws = new();

    public string name { get; set; } = string.Empty;

    public IReadOnlyList<RendererDraw> Draws => draws;

    public bool IsDisposed { get; private set; }

    /// <summary>Records a draw of one sub-mesh of <paramref name="renderer"/> with <paramref name="material"/>.</summary>
    public void DrawRenderer(Renderer renderer, Material material, int submeshIndex = 0, int shaderPass = -1)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(material);
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        draws.Add(new RendererDraw(renderer, material, submeshIndex, shaderPass));
    }

    public void Clear() => draws.Clear();

    public void Dispose()
    {
        draws.Clear();
        IsDisposed = true;
    }
}

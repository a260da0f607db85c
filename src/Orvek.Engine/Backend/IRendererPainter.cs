using Orvek.Engine.Rendering;

namespace Orvek.Engine.Backend;

/// <summary>
/// Draws one kind of renderer inside a camera pass, camera space already set. Each renderer kind
/// registers one with <see cref="ScenePainter.Register"/>; the passes, the draw lists and the
/// shadow casters all draw through it.
/// </summary>
internal interface IRendererPainter
{
    /// <summary>
    /// Draws sub-mesh <paramref name="submesh"/> (-1: every sub-mesh, each with its own material
    /// slot) with <paramref name="material"/>, or with the renderer's own slots when it is null.
    /// </summary>
    void Draw(Renderer renderer, Material? material, int submesh);
}

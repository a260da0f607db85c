using Orvek.Engine.Rendering;

namespace Orvek.Engine.Backend;

/// <summary>A mesh renderer: its filter's mesh, each sub-mesh with its material slot (the last slot serving any beyond).</summary>
internal sealed class MeshRendererPainter : IRendererPainter
{
    public void Draw(Renderer renderer, Material? material, int submesh)
    {
        if (renderer is not MeshRenderer { DrawnMesh: { IsDrawable: true } mesh } || renderer.Transform is not { } transform)
        {
            return;
        }

        ScenePainter.DrawMesh(mesh, transform.LocalToWorldMatrix, renderer, material, submesh);
    }
}

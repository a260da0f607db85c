using Orvek.Engine.Core;

namespace Orvek.Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material's main texture and colour.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh drawn: the filter's on the same object, or none.</summary>
    public Mesh? DrawnMesh => SceneObject?.GetComponent<MeshFilter>()?.sharedMesh;

    internal override bool TryGetWorldBounds(out Physics.Bounds bounds)
    {
        if (DrawnMesh is not { vertexCount: > 0 } mesh || Transform is not { } transform)
        {
            bounds = default;
            return false;
        }

        bounds = ToWorld(mesh.LocalBounds, transform.LocalToWorldMatrix);
        return true;
    }
}

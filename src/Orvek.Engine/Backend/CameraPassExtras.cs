using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using Raylib_cs;

namespace Orvek.Engine.Backend;

/// <summary>
/// What a camera draws after its scene renderers: the draw lists attached to it, then the
/// projections of the enabled projectors over the renderers it drew. Uses the same CPU-side world
/// transform and projection-times-view matrix as <see cref="ScenePainter"/>.
/// </summary>
internal static class CameraPassExtras
{
    // GL blend factors for dst = dst * (1 - src): a projected texel darkens what it lands on.
    private const int GlZero = 0;
    private const int GlOneMinusSrcColor = 0x0301;
    private const int GlFuncAdd = 0x8006;

    public static void Draw(Camera camera, IReadOnlyList<Renderer> renderers)
    {
        var lists = CameraDrawLists.AttachedTo(camera);
        var projectors = camera.SceneObject is { } owner && EngineObject.IsAlive(owner) ? Projector.ActiveIn(EngineRuntime.Current) : null;
        var hasLists = lists is { Count: > 0 };
        var hasProjectors = projectors is { Count: > 0 } && renderers.Count > 0;
        if (!hasLists && !hasProjectors)
        {
            return;
        }

        var savedModelView = ScenePainter.BeginCameraSpace(camera);
        try
        {
            if (hasLists)
            {
                foreach (var (_, drawList) in lists!)
                {
                    RunList(drawList);
                }
            }

            if (hasProjectors)
            {
                // Indexing, not foreach: the read-only list's enumerator would be a boxed allocation every frame.
                for (var i = 0; i < projectors!.Count; i++)
                {
                    Project(projectors[i], renderers);
                }
            }

            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
            ScenePainter.EndCameraSpace(savedModelView);
        }
    }

    private static void RunList(RendererDrawList drawList)
    {
        var draws = drawList.Draws;
        for (var i = 0; i < draws.Count; i++)
        {
            var draw = draws[i];
            // Meshes here hold one triangle list, so sub-mesh 0 is the whole mesh and the others are empty.
            if (draw.SubmeshIndex != 0 || draw.Renderer is not MeshRenderer { IsDestroyed: false } renderer
                || renderer.DrawnMesh is not { IsDrawable: true } mesh || renderer.Transform is null)
            {
                continue;
            }

            var texture = ScenePainter.Resolve(draw.Material.mainTexture);
            var colour = RaylibRenderer.ToNative(draw.Material.color);
            bool bottomUp = texture?.IsRenderTarget ?? false;
            var program = ScenePainter.BeginMaterial(draw.Material);
            ScenePainter.DrawTriangles(mesh, renderer.Transform.LocalToWorldMatrix, texture?.Texture.Id ?? Rlgl.GetTextureIdDefault(), bottomUp, colour);
            program?.End();
        }
    }

    private static void Project(Projector projector, IReadOnlyList<Renderer> renderers)
    {
        if (ScenePainter.Resolve(projector.ProjectedTexture) is not { } texture)
        {
            return;
        }

        Raylib.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture.Texture, TextureWrap.Clamp);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactors(GlZero, GlOneMinusSrcColor, GlFuncAdd);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Custom);
        var colour = RaylibRenderer.ToNative(projector.material!.color);
        bool bottomUp = texture.IsRenderTarget;
        Span<Mathematics.Vector3> corner = stackalloc Mathematics.Vector3[3];
        Span<Mathematics.Vector2> cornerUv = stackalloc Mathematics.Vector2[3];
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer renderer || renderer.DrawnMesh is not { IsDrawable: true } mesh
                || (projector.ignoreLayers & (1 << renderer.SceneObject!.Layer)) != 0)
            {
                continue;
            }

            var model = renderer.Transform!.LocalToWorldMatrix;
            var positions = mesh.Positions;
            var indices = mesh.Indices;
            ScenePainter.BeginTriangles(texture.Texture.Id);
            Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                var anyInRange = false;
                for (var k = 0; k < 3; k++)
                {
                    corner[k] = model.MultiplyPoint3x4(positions[indices[t + k]]);
                    anyInRange |= projector.Project(corner[k], out var uv);
                    cornerUv[k] = uv;
                }

                if (!anyInRange)
                {
                    continue;
                }

                for (var k = 0; k < 3; k++)
                {
                    Rlgl.TexCoord2f(cornerUv[k].x, bottomUp ? cornerUv[k].y : 1f - cornerUv[k].y);
                    Rlgl.Vertex3f(corner[k].x, corner[k].y, corner[k].z);
                }
            }

            Rlgl.End();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }
}

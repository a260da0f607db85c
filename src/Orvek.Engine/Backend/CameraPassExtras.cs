using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using Raylib_cs;

namespace Orvek.Engine.Backend;

/// <summary>
/// What a camera draws between its opaque and transparent queues: the draw lists attached to it,
/// then the projections of the enabled projectors over the opaque things it drew (mesh renderers
/// and immediate draws that receive shadows). Uses the same CPU-side world transform and
/// projection-times-view matrix as <see cref="ScenePainter"/>.
/// </summary>
internal static class CameraPassExtras
{
    // GL blend factors for dst = dst * (1 - src): a projected texel darkens what it lands on.
    private const int GlZero = 0;
    private const int GlOneMinusSrcColor = 0x0301;
    private const int GlFuncAdd = 0x8006;

    /// <summary>Whether the camera has draw lists, or enabled projectors and something to throw them on.</summary>
    public static bool HasWork(Camera camera, CameraView view) =>
        CameraDrawLists.AttachedTo(camera) is { Count: > 0 } || (view.Opaque.Count > 0 && Projectors(camera) is { Count: > 0 });

    /// <summary>Runs inside the camera's pass, after its opaque queue and before its transparent one.</summary>
    public static void Draw(Camera camera, CameraView view)
    {
        if (CameraDrawLists.AttachedTo(camera) is { Count: > 0 } lists)
        {
            foreach (var (_, drawList) in lists)
            {
                RunList(drawList);
            }
        }

        if (view.Opaque.Count > 0 && Projectors(camera) is { Count: > 0 } projectors)
        {
            try
            {
                // Indexing, not foreach: the read-only list's enumerator would be a boxed allocation every frame.
                for (var i = 0; i < projectors.Count; i++)
                {
                    Project(projectors[i], view.Opaque);
                }
            }
            finally
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
            }
        }
    }

    private static IReadOnlyList<Projector>? Projectors(Camera camera) =>
        camera.SceneObject is { } owner && EngineObject.IsAlive(owner) ? Projector.ActiveIn(EngineRuntime.Current) : null;

    private static void RunList(RendererDrawList drawList)
    {
        var draws = drawList.Draws;
        for (var i = 0; i < draws.Count; i++)
        {
            var draw = draws[i];
            if (draw.Renderer is { IsDestroyed: false } renderer)
            {
                ScenePainter.DrawRenderer(renderer, draw.Material, draw.SubmeshIndex);
            }
        }

        ScenePainter.FlushGathered();
    }

    private static void Project(Projector projector, IReadOnlyList<ViewItem> receivers)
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
        Rlgl.DisableDepthMask();
        var colour = RaylibRenderer.ToNative(projector.material!.color);
        bool bottomUp = texture.IsRenderTarget;
        Span<Mathematics.Vector3> corner = stackalloc Mathematics.Vector3[3];
        Span<Mathematics.Vector2> cornerUv = stackalloc Mathematics.Vector2[3];
        for (var i = 0; i < receivers.Count; i++)
        {
            // Receivers are drawn by the CPU path, so the projection's triangles meet them at the very same depths.
            var item = receivers[i];
            Rendering.Mesh mesh;
            Mathematics.Matrix4x4 model;
            int layer;
            if (item.Renderer is MeshRenderer { DrawnMesh: { IsDrawable: true } m } renderer)
            {
                (mesh, model, layer) = (m, renderer.Transform!.LocalToWorldMatrix, renderer.SceneObject!.Layer);
            }
            else if (item.IsImmediate && item.Draw.ReceiveShadows)
            {
                (mesh, model, layer) = (item.Draw.Mesh, item.Draw.Matrix, item.Draw.Layer);
            }
            else
            {
                continue;
            }

            if ((projector.ignoreLayers & (1 << layer)) != 0)
            {
                continue;
            }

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
        Rlgl.EnableDepthMask();
    }
}

using Orvek.Engine.Rendering;
using Raylib_cs;

namespace Orvek.Engine.Backend;

/// <summary>
/// Draws what one camera sees through rlgl's immediate batch. Meshes are moved to world space on
/// the CPU and the camera's projection-times-view matrix stands in for the GL projection, so the
/// left-handed world meets GL's clip space only in that matrix. There is no depth buffer: the
/// renderers arrive far to near and later ones cover earlier ones. A material whose shader name
/// finds a shader draws through that program.
/// </summary>
internal static class ScenePainter
{
    public static void Draw(Camera camera, IReadOnlyList<Renderer> renderers)
    {
        RaylibTexture? target = null;
        if (camera.targetTexture is { } texture)
        {
            target = texture.EnsureNative() as RaylibTexture;
            if (target is not { IsAlive: true })
            {
                return;
            }

            target.BeginTarget();
        }

        try
        {
            if (camera.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
            {
                Raylib.ClearBackground(RaylibRenderer.ToNative(camera.backgroundColor));
            }

            var immediate = MeshDraws.PendingOf(camera.Runtime);
            if (renderers.Count > 0 || immediate.Count > 0)
            {
                DrawRenderers(camera, renderers, immediate);
            }

            CameraPassExtras.Draw(camera, renderers);
        }
        finally
        {
            if (target is not null)
            {
                RaylibTexture.EndTarget();
            }
        }
    }

    private static void DrawRenderers(Camera camera, IReadOnlyList<Renderer> renderers, IReadOnlyList<MeshDraw> immediate)
    {
        var savedModelView = BeginCameraSpace(camera);
        try
        {
            for (var i = 0; i < renderers.Count; i++)
            {
                switch (renderers[i])
                {
                    case MeshRenderer mesh:
                        DrawMesh(mesh);
                        break;
                    // Particles and UI in the world blend over what is behind them; the list is already far to near.
                    case Effects.ParticleSystemRenderer particles:
                        ParticlePainter.Draw(camera, particles);
                        break;
                    case Ui.UiWorldRenderer panel:
                        UiWorldPainter.Draw(panel);
                        break;
                }
            }

            ImmediatePainter.Draw(camera, immediate);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            EndCameraSpace(savedModelView);
        }
    }

    /// <summary>
    /// Flushes what was batched and switches rlgl to the camera's view and projection, returning
    /// the model-view matrix to put back. Culling goes off: the projection mirrors handedness, so
    /// triangle winding says nothing about facing.
    /// </summary>
    internal static System.Numerics.Matrix4x4 BeginCameraSpace(Camera camera)
    {
        Rlgl.DrawRenderBatchActive();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(ToNative(camera.projectionMatrix * camera.worldToCameraMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        return savedModelView;
    }

    /// <summary>Puts back what <see cref="BeginCameraSpace"/> changed.</summary>
    internal static void EndCameraSpace(System.Numerics.Matrix4x4 savedModelView)
    {
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    private static void DrawMesh(MeshRenderer renderer)
    {
        if (renderer.DrawnMesh is not { IsDrawable: true } mesh)
        {
            return;
        }

        var material = renderer.sharedMaterial;
        var texture = Resolve(material?.mainTexture);
        uint textureId = texture?.Texture.Id ?? Rlgl.GetTextureIdDefault();
        bool bottomUp = texture?.IsRenderTarget ?? false;
        var colour = RaylibRenderer.ToNative(material?.color ?? Mathematics.Color.white);

        var program = BeginMaterial(material);
        DrawTriangles(mesh, renderer.Transform!.LocalToWorldMatrix, textureId, bottomUp, colour);
        program?.End();
    }

    /// <summary>
    /// Opens the program of the material's shader around a draw when its name finds one (the
    /// content's or a built-in one); without, the draw stays the built-in unlit texture and tint.
    /// </summary>
    internal static ShaderProgram? BeginMaterial(Rendering.Material? material)
    {
        if (material is null || ShaderPrograms.Shared.Find(material.shaderName) is not { } program)
        {
            return null;
        }

        program.Begin(material);
        return program;
    }

    /// <summary>One mesh as a triangle batch in world space, on a texture and tinted.</summary>
    internal static void DrawTriangles(Rendering.Mesh mesh, in Mathematics.Matrix4x4 model, uint textureId, bool bottomUp, Raylib_cs.Color colour)
    {
        var positions = mesh.Positions;
        var uvs = mesh.TexCoords;
        var indices = mesh.Indices;
        BeginTriangles(textureId);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        for (var i = 0; i < indices.Length; i++)
        {
            var index = indices[i];
            if (index < uvs.Length)
            {
                var uv = uvs[index];
                // Mesh v runs up from the picture's bottom; uploaded pictures start at their top row.
                Rlgl.TexCoord2f(uv.x, bottomUp ? uv.y : 1f - uv.y);
            }

            var p = model.MultiplyPoint3x4(positions[index]);
            Rlgl.Vertex3f(p.x, p.y, p.z);
        }

        Rlgl.End();
    }

    /// <summary>
    /// Opens a triangle batch on a texture. rlgl starts a draw for a new texture in the previous
    /// draw's primitive kind and resets the texture when the kind changes, so the texture is set
    /// on both sides of the begin.
    /// </summary>
    internal static void BeginTriangles(uint textureId)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
    }

    /// <summary>The backend texture behind a material texture; null draws the mesh untextured.</summary>
    internal static RaylibTexture? Resolve(ITexture? texture) => texture switch
    {
        RaylibTexture { IsAlive: true } native => native,
        RenderTexture renderTexture when renderTexture.IsCreated() => renderTexture.Native as RaylibTexture is { IsAlive: true } n ? n : null,
        _ => null,
    };

    internal static System.Numerics.Matrix4x4 ToNative(Mathematics.Matrix4x4 m) => new(
        m.m00, m.m01, m.m02, m.m03,
        m.m10, m.m11, m.m12, m.m13,
        m.m20, m.m21, m.m22, m.m23,
        m.m30, m.m31, m.m32, m.m33);
}

using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using Raylib_cs;
using Shader = Raylib_cs.Shader;

namespace Orvek.Engine.Backend;

/// <summary>
/// Draws what one camera sees. Small meshes go through rlgl's immediate batch, moved to world
/// space on the CPU, with the camera's projection-times-view matrix standing in for the GL
/// projection, so the left-handed world meets GL's clip space only in that matrix. The opaque
/// queue draws with the depth test and depth writes (fully transparent texels are discarded, so
/// they hide nothing), then the camera's draw lists and projectors, then the transparent queue
/// with the depth test but without depth writes. Each renderer kind draws through its painter. A
/// material whose shader name finds a shader draws through that program.
/// </summary>
internal static class ScenePainter
{
    private const string CutoutFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (c.a < 0.004) discard;
            finalColor = c;
        }
        """;

    private static readonly SkinnedMeshPainter Skins = new();

    private static readonly Dictionary<Type, IRendererPainter> Painters = new()
    {
        [typeof(MeshRenderer)] = new MeshRendererPainter(),
        [typeof(SkinnedMeshRenderer)] = Skins,
        [typeof(Effects.ParticleSystemRenderer)] = new ParticlePainter(),
        [typeof(Ui.UiWorldRenderer)] = new UiWorldPainter(),
    };

    private static Shader cutout;
    private static bool cutoutTried;
    private static bool inCutout;

    /// <summary>The camera whose pass is being drawn, for painters that turn things toward it.</summary>
    internal static Camera? CurrentCamera { get; private set; }

    /// <summary>The shader GPU meshes draw with: the cut-out shader when it compiled, else raylib's default.</summary>
    internal static unsafe Shader MeshShader
    {
        get
        {
            EnsureCutout();
            return cutout.Id != 0 ? cutout : new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        }
    }

    /// <summary>Frees the GPU copies the painters hold; the window calls it before closing.</summary>
    internal static void ReleaseGpu()
    {
        Skins.Dispose();
        ShaderPrograms.Shared.Dispose();
        if (cutout.Id != 0)
        {
            Raylib.UnloadShader(cutout);
        }

        cutout = default;
        cutoutTried = false;
    }

    /// <summary>Drops what the painters hold without freeing it: its GL context is gone.</summary>
    internal static void ForgetGpu()
    {
        Skins.Forget();
        ShaderPrograms.Shared.Forget();
        cutout = default;
        cutoutTried = false;
    }

    /// <summary>Adds or replaces the painter of a renderer kind.</summary>
    internal static void Register(Type rendererType, IRendererPainter painter) => Painters[rendererType] = painter;

    /// <summary>The painter of a renderer's kind, or null for a kind nothing draws.</summary>
    internal static IRendererPainter? PainterOf(Renderer renderer) => Painters.GetValueOrDefault(renderer.GetType());

    public static void Draw(Camera camera, CameraView view)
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
            Clear(camera);
            var hasItems = view.Opaque.Count > 0 || view.Transparent.Count > 0;
            if (!hasItems && !CameraPassExtras.HasWork(camera, view))
            {
                return;
            }

            var savedModelView = BeginCameraSpace(camera);
            CurrentCamera = camera;
            try
            {
                BeginCutout();
                // With a depth buffer the depth test decides what shows among opaque things, so
                // skinned poses of one picture may gather across the queue; without, order layers.
                Skins.AnyOrder = camera.targetTexture is not { depth: 0 };
                try
                {
                    DrawQueue(view.Opaque);
                }
                finally
                {
                    Skins.Flush();
                    Skins.AnyOrder = false;
                }

                EndCutout();
                CameraPassExtras.Draw(camera, view);
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                DrawQueue(view.Transparent);
                Rlgl.DrawRenderBatchActive();
            }
            finally
            {
                CurrentCamera = null;
                EndCameraSpace(savedModelView);
            }
        }
        finally
        {
            if (target is not null)
            {
                RaylibTexture.EndTarget();
            }
        }
    }

    private static void Clear(Camera camera)
    {
        switch (camera.clearFlags)
        {
            case CameraClearFlags.SolidColor or CameraClearFlags.Skybox:
                Raylib.ClearBackground(RaylibRenderer.ToNative(camera.backgroundColor));
                break;
            case CameraClearFlags.Depth:
                // A clear honours the colour mask, so with colour writes off it clears the depth alone.
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private static void DrawQueue(IReadOnlyList<ViewItem> queue)
    {
        for (var i = 0; i < queue.Count; i++)
        {
            var item = queue[i];
            if (item.Renderer is { } renderer)
            {
                DrawRenderer(renderer, null, -1);
            }
            else
            {
                Skins.Flush();
                var draw = item.Draw;
                DrawSubMesh(draw.Mesh, draw.Matrix, MaterialLook.WithShader(draw.Material), 0);
            }
        }

        Skins.Flush();
    }

    /// <summary>
    /// One renderer through its kind's painter. Skinned poses in a row are gathered and drawn
    /// together, so anything else draws only after them; <see cref="FlushGathered"/> ends a row.
    /// </summary>
    internal static void DrawRenderer(Renderer renderer, Rendering.Material? material, int submesh)
    {
        var painter = PainterOf(renderer);
        if (!ReferenceEquals(painter, Skins))
        {
            Skins.Flush();
        }

        painter?.Draw(renderer, material, submesh);
    }

    /// <summary>Draws the skinned poses gathered so far.</summary>
    internal static void FlushGathered() => Skins.Flush();

    private static void BeginCutout()
    {
        EnsureCutout();
        inCutout = cutout.Id != 0;
        if (inCutout)
        {
            Raylib.BeginShaderMode(cutout);
        }
    }

    /// <summary>After a material's own program: back to the shader of the pass being drawn.</summary>
    internal static void RestorePassShader()
    {
        if (inCutout)
        {
            Raylib.BeginShaderMode(cutout);
        }
        else
        {
            Raylib.EndShaderMode();
        }
    }

    private static void EnsureCutout()
    {
        if (!cutoutTried)
        {
            cutoutTried = true;
            cutout = Raylib.LoadShaderFromMemory(null, CutoutFragment);
            if (cutout.Id == Rlgl.GetShaderIdDefault())
            {
                EngineLog.Warning("The opaque pass's cut-out shader does not compile; transparent texels will hide what lies behind them.");
                cutout = default;
            }
        }
    }

    private static void EndCutout()
    {
        if (inCutout)
        {
            inCutout = false;
            Raylib.EndShaderMode();
        }
    }

    /// <summary>
    /// Flushes what was batched and switches rlgl to the camera's view and projection with the
    /// depth test on, returning the model-view matrix to put back. Culling goes off: the
    /// projection mirrors handedness, so triangle winding says nothing about facing.
    /// </summary>
    internal static System.Numerics.Matrix4x4 BeginCameraSpace(Camera camera)
    {
        Rlgl.DrawRenderBatchActive();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        var viewProjection = camera.projectionMatrix * camera.worldToCameraMatrix;
        Rlgl.SetMatrixProjection(ToNative(viewProjection));
        Skins.FrontCounterClockwise = FrontTurnsCounterClockwise(viewProjection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        return savedModelView;
    }

    /// <summary>
    /// Whether a triangle whose corners turn counterclockwise about its outward side (the front, as
    /// models are read) lands counterclockwise on the target through this view and projection, or
    /// null when the matrix cannot say. A triangle that lands counterclockwise is taken back into
    /// the world and its turn compared with the direction toward the viewer.
    /// </summary>
    internal static bool? FrontTurnsCounterClockwise(in Mathematics.Matrix4x4 viewProjection)
    {
        var back = viewProjection.inverse;
        var a = back.MultiplyPoint(new Mathematics.Vector3(0f, 0f, 0f));
        var b = back.MultiplyPoint(new Mathematics.Vector3(0.5f, 0f, 0f));
        var c = back.MultiplyPoint(new Mathematics.Vector3(0f, 0.5f, 0f));
        var nearer = back.MultiplyPoint(new Mathematics.Vector3(0f, 0f, -0.5f));
        var turn = Mathematics.Vector3.Dot(Mathematics.Vector3.Cross(b - a, c - a), nearer - a);
        return float.IsFinite(turn) && turn != 0f ? turn > 0f : null;
    }

    /// <summary>Puts back what <see cref="BeginCameraSpace"/> changed; the UI after it draws without depth.</summary>
    internal static void EndCameraSpace(System.Numerics.Matrix4x4 savedModelView)
    {
        Skins.Flush();
        Skins.FrontCounterClockwise = null;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    /// <summary>A mesh with a renderer's slots (or one material for every sub-mesh) at a world matrix.</summary>
    internal static void DrawMesh(Rendering.Mesh mesh, in Mathematics.Matrix4x4 model, Renderer renderer, Rendering.Material? material, int submesh)
    {
        if (submesh >= 0)
        {
            DrawSubMesh(mesh, model, MaterialLook.WithShader(material ?? renderer.MaterialAt(submesh)), submesh);
            return;
        }

        var slots = renderer.MaterialSlotCount;
        for (var i = 0; i < mesh.subMeshCount && i < slots; i++)
        {
            DrawSubMesh(mesh, model, MaterialLook.WithShader(material ?? renderer.MaterialAt(i)), i);
        }
    }

    /// <summary>One sub-mesh as a triangle batch in world space, on a texture and tinted, through the look's program when it has one.</summary>
    internal static void DrawSubMesh(Rendering.Mesh mesh, in Mathematics.Matrix4x4 model, in MaterialLook look, int submesh)
    {
        var (start, count) = mesh.SubMeshRange(submesh);
        look.Begin();
        DrawTriangles(mesh, model, look.TextureId, look.BottomUp, look.Tint, start, count);
        look.End();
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

    /// <summary>Every triangle of a mesh as a triangle batch in world space, on a texture and tinted.</summary>
    internal static void DrawTriangles(Rendering.Mesh mesh, in Mathematics.Matrix4x4 model, uint textureId, bool bottomUp, Raylib_cs.Color colour) =>
        DrawTriangles(mesh, model, textureId, bottomUp, colour, 0, mesh.Indices.Length);

    internal static void DrawTriangles(Rendering.Mesh mesh, in Mathematics.Matrix4x4 model, uint textureId, bool bottomUp, Raylib_cs.Color colour, int start, int count)
    {
        var positions = mesh.Positions;
        var uvs = mesh.TexCoords;
        var indices = mesh.Indices.Slice(start, count);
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

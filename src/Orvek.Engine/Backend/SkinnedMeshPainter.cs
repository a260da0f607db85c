using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using Raylib_cs;

namespace Orvek.Engine.Backend;

/// <summary>
/// A skinned mesh renderer, drawn with its texture and tint in the pose the renderer works out on
/// the CPU. Poses that follow one another in a pass with the same picture and tint are gathered
/// in world space into one GPU mesh and drawn together (<see cref="SkinBatch"/>), so a crowd on
/// one picture costs a draw, not a draw a character. A pose too large for that keeps a GPU mesh
/// of its own, sent again only when the pose changed, drawn with the renderer's matrix through
/// the pass's projection; one with more vertices than 16-bit indices reach goes through rlgl's
/// triangle batch. GPU meshes of renderers that are gone are freed now and then.
/// </summary>
internal sealed unsafe class SkinnedMeshPainter : IRendererPainter, IDisposable
{
    private const int SweepEveryFrames = 120;

    private readonly Dictionary<SkinnedMeshRenderer, GpuSkin> skins = new(ReferenceEqualityComparer.Instance);
    private readonly List<SkinnedMeshRenderer> gone = new();
    private readonly SkinBatch batch = new();
    private Raylib_cs.Material material;
    private bool hasMaterial;
    private int sweptAt;

    public void Draw(Renderer renderer, Rendering.Material? replacement, int submesh)
    {
        if (renderer is not SkinnedMeshRenderer skinned || skinned.Transform is not { } transform || skinned.DrawnMesh is not { } posed)
        {
            return;
        }

        if (SkinBatch.Fits(posed, posed.Indices.Length))
        {
            Gather(posed, transform.LocalToWorldMatrix, renderer, replacement, submesh);
            return;
        }

        batch.Flush();
        if (posed.vertexCount > ushort.MaxValue + 1)
        {
            // Too many vertices for 16-bit indices go through rlgl's batch.
            DrawBatched(posed, transform.LocalToWorldMatrix, renderer, replacement, submesh);
            return;
        }

        Sweep();
        if (!skins.TryGetValue(skinned, out var gpu) || !gpu.Fits(posed))
        {
            gpu?.Dispose();
            gpu = new GpuSkin(posed);
            skins[skinned] = gpu;
        }

        gpu.Refresh(posed);
        var model = ScenePainter.ToNative(transform.LocalToWorldMatrix);
        Rlgl.DrawRenderBatchActive();
        if (submesh >= 0)
        {
            DrawPart(gpu, submesh, MaterialLook.Of(replacement ?? renderer.MaterialAt(submesh)), model);
            return;
        }

        var slots = renderer.MaterialSlotCount;
        for (var i = 0; i < gpu.Parts.Length && i < slots; i++)
        {
            DrawPart(gpu, i, MaterialLook.Of(replacement ?? renderer.MaterialAt(i)), model);
        }
    }

    /// <summary>Draws the poses gathered so far; a pass calls it before anything else draws and at its end.</summary>
    public void Flush() => batch.Flush();

    /// <summary>Whether poses of different looks may draw in any order: set for opaque passes into a target with a depth buffer.</summary>
    public bool? FrontCounterClockwise
    {
        get => batch.FrontCounterClockwise;
        set => batch.FrontCounterClockwise = value;
    }

    public bool AnyOrder
    {
        get => batch.AnyOrder;
        set => batch.AnyOrder = value;
    }

    public void Dispose()
    {
        batch.Dispose();
        foreach (var gpu in skins.Values) gpu.Dispose();
        skins.Clear();
        if (hasMaterial)
        {
            Raylib.MemFree(material.Maps);
            hasMaterial = false;
        }
    }

    /// <summary>Drops the GPU meshes and the material without freeing them (their GL context is gone).</summary>
    public void Forget()
    {
        batch.Forget();
        skins.Clear();
        hasMaterial = false;
    }

    private void Gather(Rendering.Mesh posed, in Mathematics.Matrix4x4 model, Renderer renderer, Rendering.Material? replacement, int submesh)
    {
        if (submesh >= 0)
        {
            batch.Add(posed, model, MaterialLook.Of(replacement ?? renderer.MaterialAt(submesh)), submesh);
            return;
        }

        var slots = renderer.MaterialSlotCount;
        for (var i = 0; i < posed.subMeshCount && i < slots; i++)
        {
            batch.Add(posed, model, MaterialLook.Of(replacement ?? renderer.MaterialAt(i)), i);
        }
    }

    private static void DrawBatched(Rendering.Mesh posed, in Mathematics.Matrix4x4 model, Renderer renderer, Rendering.Material? replacement, int submesh)
    {
        if (submesh >= 0)
        {
            ScenePainter.DrawSubMesh(posed, model, MaterialLook.Of(replacement ?? renderer.MaterialAt(submesh)), submesh);
            return;
        }

        var slots = renderer.MaterialSlotCount;
        for (var i = 0; i < posed.subMeshCount && i < slots; i++)
        {
            ScenePainter.DrawSubMesh(posed, model, MaterialLook.Of(replacement ?? renderer.MaterialAt(i)), i);
        }
    }

    private void DrawPart(GpuSkin gpu, int part, in MaterialLook look, System.Numerics.Matrix4x4 model)
    {
        if ((uint)part >= (uint)gpu.Parts.Length || gpu.Parts[part].TriangleCount == 0)
        {
            return;
        }

        if (!hasMaterial)
        {
            material = Raylib.LoadMaterialDefault();
            hasMaterial = true;
        }

        material.Shader = ScenePainter.MeshShader;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = look.Texture?.Texture
            ?? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        material.Maps[(int)MaterialMapIndex.Albedo].Color = look.Tint;
        Raylib.DrawMesh(gpu.Parts[part], material, model);
    }

    private void Sweep()
    {
        var frame = Time.FrameCount;
        if (frame - sweptAt < SweepEveryFrames)
        {
            return;
        }

        sweptAt = frame;
        foreach (var (renderer, _) in skins)
        {
            if (renderer.IsDestroyed) gone.Add(renderer);
        }

        foreach (var renderer in gone)
        {
            skins.Remove(renderer, out var gpu);
            gpu?.Dispose();
        }

        gone.Clear();
    }

    /// <summary>The GPU meshes of one renderer's pose.</summary>
    private sealed class GpuSkin : IDisposable
    {
        private readonly int vertexCount;
        private readonly int topology;
        private int refreshedVersion = -1;

        public GpuSkin(Rendering.Mesh posed)
        {
            vertexCount = posed.vertexCount;
            topology = posed.subMeshCount;
            Parts = new Raylib_cs.Mesh[posed.subMeshCount];
            var positions = posed.Positions;
            var uvs = posed.TexCoords;
            var indices = posed.Indices;
            for (var s = 0; s < Parts.Length; s++)
            {
                var (start, count) = posed.SubMeshRange(s);
                var mesh = new Raylib_cs.Mesh { VertexCount = vertexCount, TriangleCount = count / 3 };
                mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
                mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));
                mesh.Indices = (ushort*)Raylib.MemAlloc((uint)Math.Max(1, count) * sizeof(ushort));
                for (var i = 0; i < vertexCount; i++)
                {
                    var uv = i < uvs.Length ? uvs[i] : default;
                    mesh.TexCoords[i * 2] = uv.x;
                    // Mesh v runs up from the picture's bottom; uploaded pictures start at their top row.
                    mesh.TexCoords[i * 2 + 1] = 1f - uv.y;
                }

                for (var i = 0; i < count; i++) mesh.Indices[i] = (ushort)indices[start + i];
                CopyPositions(ref mesh, positions);
                Raylib.UploadMesh(ref mesh, true);
                Parts[s] = mesh;
            }

            refreshedVersion = posed.Version;
        }

        public Raylib_cs.Mesh[] Parts { get; }

        public bool Fits(Rendering.Mesh posed) => posed.vertexCount == vertexCount && posed.subMeshCount == topology;

        /// <summary>Sends the pose to the GPU when it changed since it was last sent.</summary>
        public void Refresh(Rendering.Mesh posed)
        {
            if (posed.Version == refreshedVersion)
            {
                return;
            }

            refreshedVersion = posed.Version;
            var positions = posed.Positions;
            for (var s = 0; s < Parts.Length; s++)
            {
                CopyPositions(ref Parts[s], positions);
                Raylib.UpdateMeshBuffer(Parts[s], 0, Parts[s].Vertices, vertexCount * 3 * sizeof(float), 0);
            }
        }

        public void Dispose()
        {
            foreach (var part in Parts) Raylib.UnloadMesh(part);
        }

        private static void CopyPositions(ref Raylib_cs.Mesh mesh, ReadOnlySpan<Mathematics.Vector3> positions)
        {
            var target = new Span<Mathematics.Vector3>(mesh.Vertices, mesh.VertexCount);
            positions[..Math.Min(positions.Length, target.Length)].CopyTo(target);
        }
    }
}

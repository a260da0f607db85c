using Orvek.Engine.Core;
using Raylib_cs;

namespace Orvek.Engine.Backend;

/// <summary>
/// Skinned poses of a pass gathered in world space into indexed GPU meshes, one for each picture
/// and tint, each drawn as one draw: on software GL a draw of its own costs far more than its
/// vertices, and the vertices are copied in bulk rather than sent one call at a time. Where the
/// order of drawing shows (blending, a target without a depth buffer) only poses that follow one
/// another with the same look share a draw; where the depth test decides what shows, poses of
/// different looks gather side by side until the pass draws something else. Each run of a frame
/// takes the next buffer of a small set, so a GPU never waits for a buffer a draw of the same
/// frame still reads.
/// </summary>
internal sealed unsafe class SkinBatch : IDisposable
{
    /// <summary>Vertices one buffer holds: 16-bit indices reach them all.</summary>
    public const int VertexCapacity = 16384;

    public const int IndexCapacity = VertexCapacity * 2;

    /// <summary>Looks gathered side by side at most; one more draws the oldest first.</summary>
    private const int MaxRuns = 8;

    // rlgl's names for the faces glCullFace leaves out (GL's default winding, counterclockwise, is front).
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly List<Raylib_cs.Mesh> buffers = new();
    private readonly List<Run> runs = new();
    private readonly Stack<Run> spare = new();
    private int nextBuffer;
    private int bufferFrame = -1;
    private Raylib_cs.Material material;
    private bool hasMaterial;

    /// <summary>
    /// Whether poses of different looks may gather side by side, drawn later than poses added
    /// after them: only where the depth test alone decides what shows.
    /// </summary>
    public bool AnyOrder { get; set; }

    /// <summary>
    /// Whether a front face turns counterclockwise on the target in the pass under way, or null
    /// outside a camera's pass: single-sided looks leave out their back faces only when it is known.
    /// </summary>
    public bool? FrontCounterClockwise { get; set; }

    /// <summary>Whether a pose of this size fits one buffer at all.</summary>
    public static bool Fits(Rendering.Mesh posed, int corners) => posed.vertexCount <= VertexCapacity && corners <= IndexCapacity;

    /// <summary>
    /// Adds one sub-mesh of a pose, placed by <paramref name="model"/>. A full buffer draws what it
    /// gathered first; so does, unless in <see cref="AnyOrder"/>, a run of another look.
    /// </summary>
    public void Add(Rendering.Mesh posed, in Mathematics.Matrix4x4 model, in MaterialLook look, int submesh)
    {
        var (start, count) = posed.SubMeshRange(submesh);
        if (count == 0)
        {
            return;
        }

        var run = Find(look);
        if (run is null)
        {
            if (!AnyOrder || runs.Count == MaxRuns)
            {
                DrawRun(0);
            }

            run = Open(look);
        }

        var reuse = ReferenceEquals(posed, run.LastPose) && posed.Version == run.LastPoseVersion;
        var newVertices = reuse ? 0 : posed.vertexCount;
        if (run.VertexCount + newVertices > VertexCapacity || run.IndexCount + count > IndexCapacity)
        {
            DrawRun(runs.IndexOf(run));
            run = Open(look);
            reuse = false;
        }

        int first;
        if (reuse)
        {
            first = run.LastPoseBase;
        }
        else
        {
            first = run.VertexCount;
            WriteVertices(run, posed, model);
            run.VertexCount += posed.vertexCount;
            run.LastPose = posed;
            run.LastPoseVersion = posed.Version;
            run.LastPoseBase = first;
        }

        var indices = posed.Indices.Slice(start, count);
        var target = run.Buffer.Indices + run.IndexCount;
        if (Mirrors(model) && count % 3 == 0)
        {
            // A mirroring placement turns the winding round in world space; swapping two corners
            // of each triangle turns it back, so facing still tells front from back.
            for (var i = 0; i < indices.Length; i += 3)
            {
                target[i] = (ushort)(indices[i] + first);
                target[i + 1] = (ushort)(indices[i + 2] + first);
                target[i + 2] = (ushort)(indices[i + 1] + first);
            }
        }
        else
        {
            for (var i = 0; i < indices.Length; i++)
            {
                target[i] = (ushort)(indices[i] + first);
            }
        }

        run.IndexCount += count;
    }

    /// <summary>Draws what was gathered, the oldest run first; nothing when nothing was.</summary>
    public void Flush()
    {
        while (runs.Count > 0)
        {
            DrawRun(0);
        }
    }

    public void Dispose()
    {
        foreach (var mesh in buffers) Raylib.UnloadMesh(mesh);
        var had = hasMaterial;
        Forget();
        if (had)
        {
            Raylib.MemFree(material.Maps);
        }
    }

    /// <summary>Drops the buffers without freeing them (their GL context is gone).</summary>
    public void Forget()
    {
        buffers.Clear();
        runs.Clear();
        nextBuffer = 0;
        bufferFrame = -1;
        hasMaterial = false;
    }

    private static bool Mirrors(in Mathematics.Matrix4x4 m) =>
        m.m00 * (m.m11 * m.m22 - m.m12 * m.m21) - m.m01 * (m.m10 * m.m22 - m.m12 * m.m20) + m.m02 * (m.m10 * m.m21 - m.m11 * m.m20) < 0f;

    private static bool SameColour(Raylib_cs.Color a, Raylib_cs.Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    private Run? Find(in MaterialLook look)
    {
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (run.TextureId == look.TextureId && SameColour(run.Tint, look.Tint) && run.BottomUp == look.BottomUp && run.DoubleSided == look.DoubleSided)
            {
                return run;
            }
        }

        return null;
    }

    private Run Open(in MaterialLook look)
    {
        if (runs.Count == 0)
        {
            // What rlgl has batched so far lies beneath what is gathered now.
            Rlgl.DrawRenderBatchActive();
        }

        var frame = Time.FrameCount;
        if (frame != bufferFrame)
        {
            bufferFrame = frame;
            nextBuffer = 0;
        }

        if (nextBuffer == buffers.Count)
        {
            buffers.Add(NewBuffer());
        }

        var run = spare.Count > 0 ? spare.Pop() : new Run();
        run.Buffer = buffers[nextBuffer++];
        run.VertexCount = 0;
        run.IndexCount = 0;
        run.TextureId = look.TextureId;
        run.Tint = look.Tint;
        run.BottomUp = look.BottomUp;
        run.DoubleSided = look.DoubleSided;
        run.Texture = look.Texture;
        run.LastPose = null;
        runs.Add(run);
        return run;
    }

    private void DrawRun(int index)
    {
        if ((uint)index >= (uint)runs.Count)
        {
            return;
        }

        var run = runs[index];
        runs.RemoveAt(index);
        if (run.IndexCount > 0)
        {
            var mesh = run.Buffer;
            Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, run.VertexCount * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, run.VertexCount * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexIndices, mesh.Indices, run.IndexCount * sizeof(ushort), 0);
            if (!hasMaterial)
            {
                material = Raylib.LoadMaterialDefault();
                hasMaterial = true;
            }

            material.Shader = ScenePainter.MeshShader;
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = run.Texture is { IsAlive: true } texture
                ? texture.Texture
                : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            material.Maps[(int)MaterialMapIndex.Albedo].Color = run.Tint;
            mesh.VertexCount = run.VertexCount;
            mesh.TriangleCount = run.IndexCount / 3;

            // Passes draw with culling off; a single-sided look turns it on for its own draw.
            var cull = !run.DoubleSided && FrontCounterClockwise.HasValue;
            if (cull)
            {
                Rlgl.SetCullFace(FrontCounterClockwise == true ? CullBack : CullFront);
                Rlgl.EnableBackfaceCulling();
            }

            Raylib.DrawMesh(mesh, material, System.Numerics.Matrix4x4.Identity);
            if (cull)
            {
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetCullFace(CullBack);
            }
        }

        run.Texture = null;
        run.LastPose = null;
        spare.Push(run);
    }

    private static Raylib_cs.Mesh NewBuffer()
    {
        var mesh = new Raylib_cs.Mesh { VertexCount = VertexCapacity, TriangleCount = IndexCapacity / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(VertexCapacity * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(VertexCapacity * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(IndexCapacity * sizeof(ushort)));
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    private static void WriteVertices(Run run, Rendering.Mesh posed, in Mathematics.Matrix4x4 m)
    {
        var positions = posed.Positions;
        var uvs = posed.TexCoords;
        var p = run.Buffer.Vertices + run.VertexCount * 3;
        var t = run.Buffer.TexCoords + run.VertexCount * 2;
        var bottomUp = run.BottomUp;
        for (var i = 0; i < positions.Length; i++)
        {
            var v = positions[i];
            p[0] = m.m00 * v.x + m.m01 * v.y + m.m02 * v.z + m.m03;
            p[1] = m.m10 * v.x + m.m11 * v.y + m.m12 * v.z + m.m13;
            p[2] = m.m20 * v.x + m.m21 * v.y + m.m22 * v.z + m.m23;
            p += 3;
            var uv = i < uvs.Length ? uvs[i] : default;
            t[0] = uv.x;
            // Mesh v runs up from the picture's bottom; uploaded pictures start at their top row.
            t[1] = bottomUp ? uv.y : 1f - uv.y;
            t += 2;
        }
    }

    /// <summary>Poses of one look gathered into one buffer.</summary>
    private sealed class Run
    {
        public Raylib_cs.Mesh Buffer;
        public int VertexCount;
        public int IndexCount;
        public uint TextureId;
        public Raylib_cs.Color Tint;
        public bool BottomUp;
        public bool DoubleSided;
        public RaylibTexture? Texture;

        // The pose whose vertices were added last, so its further sub-meshes reuse them.
        public Rendering.Mesh? LastPose;
        public int LastPoseVersion;
        public int LastPoseBase;
    }
}

using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Rendering;

/// <summary>
/// Triangles in object space: positions, texture coordinates (v up, 0 at the picture's bottom)
/// and indices, three per triangle. Meshes are shared assets; renderers only read them.
/// </summary>
public sealed class Mesh
{
    private static Mesh? quad;

    private Vector3[] vertexArray = Array.Empty<Vector3>();
    private Vector2[] uvArray = Array.Empty<Vector2>();
    private Vector3[] normalArray = Array.Empty<Vector3>();
    private BoneWeight[] weightArray = Array.Empty<BoneWeight>();
    private Matrix4x4[] bindposeArray = Array.Empty<Matrix4x4>();
    private int[] triangleArray = Array.Empty<int>();
    private int[] subMeshStarts = [0];
    private int highestIndex = -1;

    public string name { get; set; } = string.Empty;

    /// <summary>A one-unit square in the xy plane centred on its origin, facing -z, picture upright.</summary>
    /// <remarks>Engines on other threads read it too; the first one made is the one every reader gets.</remarks>
    public static Mesh Quad => quad ?? Interlocked.CompareExchange(ref quad, CreateQuad(), null) ?? quad;

    public Vector3[] vertices
    {
        get => (Vector3[])vertexArray.Clone();
        set
        {
            vertexArray = (Vector3[])(value ?? throw new ArgumentNullException(nameof(value))).Clone();
            Version++;
        }
    }

    public Vector2[] uv
    {
        get => (Vector2[])uvArray.Clone();
        set
        {
            uvArray = (Vector2[])(value ?? throw new ArgumentNullException(nameof(value))).Clone();
            Version++;
        }
    }

    /// <summary>One unit normal per vertex, or none.</summary>
    public Vector3[] normals
    {
        get => (Vector3[])normalArray.Clone();
        set
        {
            normalArray = (Vector3[])(value ?? throw new ArgumentNullException(nameof(value))).Clone();
            Version++;
        }
    }

    /// <summary>The bones of each vertex of a skinned mesh; none for a rigid mesh.</summary>
    public BoneWeight[] boneWeights
    {
        get => (BoneWeight[])weightArray.Clone();
        set
        {
            weightArray = (BoneWeight[])(value ?? throw new ArgumentNullException(nameof(value))).Clone();
            Version++;
        }
    }

    /// <summary>Per bone, the inverse of its mesh-space matrix in the pose the mesh was bound in.</summary>
    public Matrix4x4[] bindposes
    {
        get => (Matrix4x4[])bindposeArray.Clone();
        set => bindposeArray = (Matrix4x4[])(value ?? throw new ArgumentNullException(nameof(value))).Clone();
    }

    /// <summary>Counts changes of the vertex data, so a GPU copy knows when to refresh.</summary>
    internal int Version { get; private set; }

    private int boundsVersion = -1;
    private Physics.Bounds localBounds;

    /// <summary>The box around the vertices, in the mesh's own space; worked out again after a change.</summary>
    internal Physics.Bounds LocalBounds
    {
        get
        {
            if (boundsVersion != Version)
            {
                localBounds = vertexArray.Length > 0 ? Physics.Bounds.Enclosing(vertexArray) : default;
                boundsVersion = Version;
            }

            return localBounds;
        }
    }

    internal ReadOnlySpan<Vector3> Normals => normalArray;

    internal ReadOnlySpan<BoneWeight> Weights => weightArray;

    internal ReadOnlySpan<Matrix4x4> Bindposes => bindposeArray;

    /// <summary>Writes posed vertices in place (the skinning step reuses one mesh per renderer).</summary>
    internal Span<Vector3> WritablePositions(int count)
    {
        if (vertexArray.Length != count) vertexArray = new Vector3[count];
        Version++;
        return vertexArray;
    }

    /// <summary>
    /// Takes the drawn topology of another mesh (a posed copy of a skinned mesh): its welded
    /// vertices' texture coordinates and triangles, with its sub-meshes. A mesh whose triangles
    /// name vertices it lacks keeps its own numbering; it is not drawn anyway.
    /// </summary>
    internal void ShareDrawnTopology(Mesh source)
    {
        if (source.IsDrawable)
        {
            var weld = source.Weld;
            uvArray = weld.Uv;
            triangleArray = weld.Triangles;
            highestIndex = weld.Count(source) - 1;
        }
        else
        {
            uvArray = source.uvArray;
            triangleArray = source.triangleArray;
            highestIndex = source.highestIndex;
        }

        subMeshStarts = source.subMeshStarts;
        Version++;
    }

    private MeshWeld? weld;
    private int weldVersion = -1;

    /// <summary>The vertices this mesh draws when they are alike (see <see cref="MeshWeld"/>); only for a drawable mesh.</summary>
    internal MeshWeld Weld
    {
        get
        {
            if (weld is null || weldVersion != Version)
            {
                weld = MeshWeld.Of(this);
                weldVersion = Version;
            }

            return weld;
        }
    }

    /// <summary>Indices into <see cref="vertices"/>; every index must name a vertex.</summary>
    public int[] triangles
    {
        get => (int[])triangleArray.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0)
            {
                throw new ArgumentException("Triangles take three indices each.", nameof(value));
            }

            foreach (var index in value)
            {
                if ((uint)index >= (uint)vertexArray.Length)
                {
                    throw new ArgumentOutOfRangeException(nameof(value), index, "A triangle index names no vertex.");
                }
            }

            triangleArray = (int[])value.Clone();
            subMeshStarts = [0];
            highestIndex = value.Length == 0 ? -1 : value.Max();
            Version++;
        }
    }

    /// <summary>Triangle lists drawn each with its own material slot; setting <see cref="triangles"/> makes one.</summary>
    public int subMeshCount => subMeshStarts.Length;

    /// <summary>The indices of one sub-mesh.</summary>
    public int[] GetTriangles(int submesh)
    {
        var (start, count) = SubMeshRange(submesh);
        return triangleArray.AsSpan(start, count).ToArray();
    }

    /// <summary>Replaces the triangle lists by several, one per sub-mesh, in order.</summary>
    public void SetSubMeshes(IReadOnlyList<int[]> lists)
    {
        ArgumentNullException.ThrowIfNull(lists);
        if (lists.Count == 0)
        {
            throw new ArgumentException("A mesh has at least one sub-mesh.", nameof(lists));
        }

        var starts = new int[lists.Count];
        var all = new List<int>();
        for (var i = 0; i < lists.Count; i++)
        {
            starts[i] = all.Count;
            if (lists[i].Length % 3 != 0)
            {
                throw new ArgumentException("Triangles take three indices each.", nameof(lists));
            }

            all.AddRange(lists[i]);
        }

        triangles = all.ToArray();
        subMeshStarts = starts;
    }

    /// <summary>Where a sub-mesh's indices lie in <see cref="Indices"/>; an index past the last sub-mesh gives an empty range.</summary>
    internal (int Start, int Count) SubMeshRange(int submesh)
    {
        if ((uint)submesh >= (uint)subMeshStarts.Length)
        {
            return (0, 0);
        }

        var start = subMeshStarts[submesh];
        var end = submesh + 1 < subMeshStarts.Length ? subMeshStarts[submesh + 1] : triangleArray.Length;
        return (start, end - start);
    }

    public int vertexCount => vertexArray.Length;

    /// <summary>False while the vertices were cut below what the triangles name; such a mesh is not drawn.</summary>
    internal bool IsDrawable => triangleArray.Length > 0 && highestIndex < vertexArray.Length;

    // The backend reads these every frame; handing out the arrays themselves keeps that free of copies.
    internal ReadOnlySpan<Vector3> Positions => vertexArray;

    internal ReadOnlySpan<Vector2> TexCoords => uvArray;

    internal ReadOnlySpan<int> Indices => triangleArray;

    private static Mesh CreateQuad()
    {
        var mesh = new Mesh { name = "Quad" };
        mesh.vertices = new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f) };
        mesh.uv = new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f) };
        mesh.triangles = new[] { 0, 2, 1, 0, 3, 2 };
        return mesh;
    }
}

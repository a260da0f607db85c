using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Rendering;

/// <summary>
/// A mesh's vertices as the unlit draws and the skin see them: vertices alike in position,
/// texture coordinates and bone weights come out the same wherever they are drawn, so they are
/// drawn once. A box modelled with a normal per face has three corners on each of its eight
/// points; drawn, it needs eight. Worked out once for a shared mesh and used by every renderer
/// that poses it.
/// </summary>
internal sealed class MeshWeld
{
    private MeshWeld(int[]? sources, int[] triangles, Vector2[] uv)
    {
        Sources = sources;
        Triangles = triangles;
        Uv = uv;
    }

    /// <summary>For each drawn vertex, the mesh's vertex it stands for; null when no two vertices were alike.</summary>
    public int[]? Sources { get; }

    /// <summary>The mesh's triangles, naming drawn vertices; its sub-meshes start where they did.</summary>
    public int[] Triangles { get; }

    public Vector2[] Uv { get; }

    public int Count(Mesh mesh) => Sources?.Length ?? mesh.vertexCount;

    /// <summary>The drawn vertices of a mesh whose triangles all name vertices it has.</summary>
    public static MeshWeld Of(Mesh mesh)
    {
        var positions = mesh.Positions;
        var uvs = mesh.TexCoords;
        var weights = mesh.Weights;
        var indices = mesh.Indices;
        var skinned = weights.Length == positions.Length;
        var drawnOf = new int[positions.Length];
        var sources = new List<int>(positions.Length);
        var seen = new Dictionary<Key, int>(positions.Length);
        for (var i = 0; i < positions.Length; i++)
        {
            var key = new Key(positions[i], i < uvs.Length ? uvs[i] : default, skinned ? weights[i] : default);
            if (!seen.TryGetValue(key, out var drawn))
            {
                drawn = sources.Count;
                seen.Add(key, drawn);
                sources.Add(i);
            }

            drawnOf[i] = drawn;
        }

        if (sources.Count == positions.Length)
        {
            return new MeshWeld(null, indices.ToArray(), uvs.ToArray());
        }

        var triangles = new int[indices.Length];
        for (var t = 0; t < indices.Length; t++) triangles[t] = drawnOf[indices[t]];
        var uv = new Vector2[uvs.Length > 0 ? sources.Count : 0];
        for (var d = 0; d < uv.Length; d++) uv[d] = sources[d] < uvs.Length ? uvs[sources[d]] : default;
        return new MeshWeld(sources.ToArray(), triangles, uv);
    }

    // Equal floats, not equal bits: 0 and -0 land on the same point.
    private readonly record struct Key(Vector3 Position, Vector2 Uv, BoneWeight Weight);
}

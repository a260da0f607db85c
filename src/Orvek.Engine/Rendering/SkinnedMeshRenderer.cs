using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Rendering;

/// <summary>
/// Draws a skinned mesh in the pose its bones stand in now: each vertex follows up to four bones
/// by its weights, as bone matrix times the bone's bind pose. The pose is worked out once a frame
/// when first drawn, in this renderer's own space, so it draws with this object's matrix like any
/// mesh, and <see cref="BakeMesh"/> hands out the same numbers. A pose whose bone matrices are
/// those of the last one is kept as it is, so a still character costs no skinning and no upload.
/// The draws read positions alone, of the mesh's drawn vertices (<see cref="MeshWeld"/>): the
/// pose skins each of those once, and normals and the mesh's own numbering of its vertices come
/// back only when it is baked.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Transform?[] boneList = Array.Empty<Transform?>();
    private Matrix4x4[] jointMatrices = Array.Empty<Matrix4x4>();
    private Matrix4x4[] boneWorld = Array.Empty<Matrix4x4>();
    private int[] parentBone = Array.Empty<int>();
    private Transform?[] parentOf = Array.Empty<Transform?>();
    private int[] order = Array.Empty<int>();
    private Matrix4x4[] posedJoints = Array.Empty<Matrix4x4>();
    private bool posedValid;
    private readonly Mesh posed = new() { name = "posed" };
    private int posedFrame = -1;
    private int posedMeshVersion = -1;
    private Mesh? posedSource;

    /// <summary>The mesh in its bind pose, with its bone weights and bind poses.</summary>
    public Mesh? sharedMesh { get; set; }

    /// <summary>The bones, in the order the mesh's bone indices and bind poses use. Assigning copies the array.</summary>
    public Transform?[] bones
    {
        get => (Transform?[])boneList.Clone();
        set
        {
            boneList = (Transform?[])(value ?? throw new ArgumentNullException(nameof(value))).Clone();
            parentOf = Array.Empty<Transform?>();
            posedFrame = -1;
            bonesAt = -1;
            boundsFrame = -1;
        }
    }

    /// <summary>
    /// Writes the current pose into <paramref name="mesh"/>: vertices and normals in this renderer's
    /// space, with the texture coordinates and triangle lists of the shared mesh.
    /// </summary>
    public void BakeMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (sharedMesh is not { } source)
        {
            mesh.vertices = Array.Empty<Vector3>();
            mesh.triangles = Array.Empty<int>();
            return;
        }

        posedFrame = -1; // the bones may have moved since this frame's draw
        bonesAt = -1;
        Pose();
        var (positions, normals) = SkinAll(source);
        mesh.vertices = positions;
        mesh.normals = normals;
        mesh.uv = source.uv;
        var lists = new List<int[]>();
        for (var i = 0; i < source.subMeshCount; i++) lists.Add(source.GetTriangles(i));
        mesh.SetSubMeshes(lists);
    }

    /// <summary>
    /// Around the bones, as far out again as the bind-pose mesh reaches from its middle, without
    /// working out the pose: wherever the bones have taken the mesh, it stays inside.
    /// </summary>
    internal override bool TryGetWorldBounds(out Physics.Bounds bounds)
    {
        // Every camera of a frame asks; the bones stand still while the frame draws.
        var frame = Runtime?.Time.FrameCount ?? -1;
        if (frame >= 0 && frame == boundsFrame)
        {
            bounds = frameBounds;
            return boundsKnown;
        }

        boundsKnown = WorldBoundsNow(out frameBounds);
        boundsFrame = frame;
        bounds = frameBounds;
        return boundsKnown;
    }

    private int boundsFrame = -1;
    // When boneWorld was filled, by the transforms' change clock; -1 when it may be stale.
    private long bonesAt = -1;
    private bool boundsKnown;
    private Physics.Bounds frameBounds;

    private bool WorldBoundsNow(out Physics.Bounds bounds)
    {
        bounds = default;
        if (sharedMesh is not { vertexCount: > 0 } source || Transform is not { } transform)
        {
            return false;
        }

        var local = source.LocalBounds;
        if (boneList.Length == 0)
        {
            bounds = ToWorld(local, transform.LocalToWorldMatrix);
            return true;
        }

        // The bones' matrices come out of one pass down the skeleton; the skin of this frame reuses them.
        if (jointMatrices.Length != boneList.Length)
        {
            jointMatrices = new Matrix4x4[boneList.Length];
            boneWorld = new Matrix4x4[boneList.Length];
        }

        BoneMatrices();
        bonesAt = Transform.ChangeClock;
        var lo = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        var hi = new Vector3(float.MinValue, float.MinValue, float.MinValue);
        var any = false;
        for (var j = 0; j < boneList.Length; j++)
        {
            var bone = boneList[j];
            if (bone is null || bone.IsDestroyed) continue;
            ref readonly var m = ref boneWorld[j];
            lo = new Vector3(MathF.Min(lo.x, m.m03), MathF.Min(lo.y, m.m13), MathF.Min(lo.z, m.m23));
            hi = new Vector3(MathF.Max(hi.x, m.m03), MathF.Max(hi.y, m.m13), MathF.Max(hi.z, m.m23));
            any = true;
        }

        if (!any)
        {
            return false;
        }

        var scale = transform.LossyScale;
        var reach = local.extents.magnitude * MathF.Max(MathF.Abs(scale.x), MathF.Max(MathF.Abs(scale.y), MathF.Abs(scale.z)));
        var margin = new Vector3(reach, reach, reach);
        bounds = new Physics.Bounds((lo + hi) * 0.5f, hi - lo + margin * 2f);
        return true;
    }

    /// <summary>
    /// On the main thread, before this frame's bounds and pose are worked out on other threads:
    /// brings up to date what renderers share or what is made on first use (the shared mesh's box
    /// and drawn vertices, the world matrices of the transforms above the bones, the bones' order),
    /// so that working out this renderer's bounds and pose only reads what is not its own.
    /// False when this frame's bounds are known already or there is nothing to work out.
    /// </summary>
    internal bool PrepareBounds()
    {
        var frame = Runtime?.Time.FrameCount ?? -1;
        if (frame < 0 || frame == boundsFrame || sharedMesh is not { vertexCount: > 0 } source || Transform is not { } transform)
        {
            return false;
        }

        _ = source.LocalBounds;
        WarmTransforms(transform);
        return true;
    }

    private void WarmTransforms(Transform transform)
    {
        _ = transform.LocalToWorldMatrix;
        if (!SameHierarchy())
        {
            Order();
        }

        for (var j = 0; j < boneList.Length; j++)
        {
            if (parentBone[j] < 0 && boneList[j] is { } bone && EngineObject.IsAlive(bone))
            {
                _ = bone.LocalToWorldMatrix;
            }
        }
    }

    /// <summary>
    /// On the main thread, before this frame's pose is worked out on another thread: takes up the
    /// shared mesh's drawn topology when it changed. False when the pose of this frame is made
    /// already or there is nothing to draw.
    /// </summary>
    internal bool PreparePose()
    {
        var frame = Runtime?.Time.FrameCount ?? -1;
        if (frame < 0 || sharedMesh is not { IsDrawable: true } source || Transform is not { } transform || (frame == posedFrame && IsPosedFrom(source)))
        {
            return false;
        }

        TakeTopology(source);
        WarmTransforms(transform);
        return true;
    }

    /// <summary>The mesh to draw this frame: the shared mesh posed by the bones, or null when there is nothing to draw.</summary>
    internal Mesh? DrawnMesh => sharedMesh is { IsDrawable: true } ? Pose() : null;

    /// <summary>The posed mesh, worked out at most once a frame (again when the shared mesh changed).</summary>
    internal Mesh Pose()
    {
        var source = sharedMesh!;
        var frame = Runtime?.Time.FrameCount ?? -1;
        if (frame == posedFrame && frame >= 0 && IsPosedFrom(source))
        {
            return posed;
        }

        TakeTopology(source);
        Skin(source);
        posedFrame = frame;
        return posed;
    }

    private bool IsPosedFrom(Mesh source) => ReferenceEquals(source, posedSource) && source.Version == posedMeshVersion;

    private void TakeTopology(Mesh source)
    {
        if (!IsPosedFrom(source))
        {
            posed.ShareDrawnTopology(source);
            posedSource = source;
            posedMeshVersion = source.Version;
            posedValid = false;
        }
    }

    protected internal override void CopyTo(Component copy, InstanceRemap remap)
    {
        base.CopyTo(copy, remap);
        var c = (SkinnedMeshRenderer)copy;
        c.sharedMesh = sharedMesh;
        var mapped = new Transform?[boneList.Length];
        for (var i = 0; i < mapped.Length; i++) mapped[i] = remap.Map(boneList[i]);
        c.bones = mapped;
    }

    private void Skin(Mesh source)
    {
        var bindposes = source.Bindposes;
        var count = boneList.Length;
        if (jointMatrices.Length != count)
        {
            jointMatrices = new Matrix4x4[count];
            boneWorld = new Matrix4x4[count];
        }

        // Nothing has moved since the bounds worked the bones out: their matrices still hold.
        if (bonesAt < 0 || bonesAt != Transform.ChangeClock)
        {
            BoneMatrices();
        }

        bonesAt = -1;
        var toLocal = Transform!.WorldToLocalMatrix;
        for (var j = 0; j < count; j++)
        {
            jointMatrices[j] = j < bindposes.Length ? toLocal * boneWorld[j] * bindposes[j] : toLocal * boneWorld[j];
        }

        var positions = source.Positions;
        var sources = source.IsDrawable ? source.Weld.Sources : null;
        var drawn = sources?.Length ?? positions.Length;
        if (posedValid && posed.vertexCount == drawn && posedJoints.AsSpan().SequenceEqual(jointMatrices))
        {
            return;
        }

        var weights = source.Weights;
        var outPositions = posed.WritablePositions(drawn);
        var skinned = weights.Length == positions.Length;
        for (var d = 0; d < drawn; d++)
        {
            var i = sources is null ? d : sources[d];
            outPositions[d] = skinned ? SkinPoint(positions[i], weights[i]) : positions[i];
        }

        if (posedJoints.Length != count) posedJoints = new Matrix4x4[count];
        jointMatrices.AsSpan().CopyTo(posedJoints);
        posedValid = true;
    }

    /// <summary>Every vertex of the mesh and its normal, in its own numbering, by the joint matrices of the pose.</summary>
    private (Vector3[] Positions, Vector3[] Normals) SkinAll(Mesh source)
    {
        var positions = source.Positions.ToArray();
        var normals = source.Normals.ToArray();
        var weights = source.Weights;
        if (weights.Length != positions.Length)
        {
            return (positions, normals);
        }

        for (var i = 0; i < positions.Length; i++)
        {
            positions[i] = SkinPoint(positions[i], weights[i]);
        }

        for (var i = 0; i < normals.Length && i < weights.Length; i++)
        {
            var n = normals[i];
            var w = weights[i];
            Vector3 q = default;
            AddDirection(ref q, w.boneIndex0, w.weight0, n);
            AddDirection(ref q, w.boneIndex1, w.weight1, n);
            AddDirection(ref q, w.boneIndex2, w.weight2, n);
            AddDirection(ref q, w.boneIndex3, w.weight3, n);
            normals[i] = q.normalized;
        }

        return (positions, normals);
    }

    private Vector3 SkinPoint(Vector3 v, in BoneWeight w)
    {
        Vector3 p = default;
        AddPoint(ref p, w.boneIndex0, w.weight0, v);
        AddPoint(ref p, w.boneIndex1, w.weight1, v);
        AddPoint(ref p, w.boneIndex2, w.weight2, v);
        AddPoint(ref p, w.boneIndex3, w.weight3, v);
        return p;
    }

    private void AddPoint(ref Vector3 p, int bone, float weight, Vector3 v)
    {
        if (weight == 0f || (uint)bone >= (uint)jointMatrices.Length)
        {
            return;
        }

        ref readonly var m = ref jointMatrices[bone];
        p.x += weight * (m.m00 * v.x + m.m01 * v.y + m.m02 * v.z + m.m03);
        p.y += weight * (m.m10 * v.x + m.m11 * v.y + m.m12 * v.z + m.m13);
        p.z += weight * (m.m20 * v.x + m.m21 * v.y + m.m22 * v.z + m.m23);
    }

    private void AddDirection(ref Vector3 n, int bone, float weight, Vector3 normal)
    {
        if (weight == 0f || (uint)bone >= (uint)jointMatrices.Length)
        {
            return;
        }

        ref readonly var m = ref jointMatrices[bone];
        n.x += weight * (m.m00 * normal.x + m.m01 * normal.y + m.m02 * normal.z);
        n.y += weight * (m.m10 * normal.x + m.m11 * normal.y + m.m12 * normal.z);
        n.z += weight * (m.m20 * normal.x + m.m21 * normal.y + m.m22 * normal.z);
    }

    /// <summary>
    /// World matrices of the bones, each child from its parent bone's matrix (one multiply) when the
    /// hierarchy is as it was last seen, so a deep skeleton costs one matrix per bone.
    /// </summary>
    private void BoneMatrices()
    {
        if (!SameHierarchy())
        {
            Order();
        }

        for (var k = 0; k < order.Length; k++)
        {
            var j = order[k];
            var bone = boneList[j];
            if (bone is null || !EngineObject.IsAlive(bone))
            {
                boneWorld[j] = Matrix4x4.identity;
                continue;
            }

            var p = parentBone[j];
            boneWorld[j] = p >= 0 ? boneWorld[p] * Matrix4x4.TRS(bone.LocalPosition, bone.LocalRotation, bone.LocalScale) : bone.LocalToWorldMatrix;
        }
    }

    private bool SameHierarchy()
    {
        if (parentOf.Length != boneList.Length)
        {
            return false;
        }

        for (var j = 0; j < boneList.Length; j++)
        {
            if (!ReferenceEquals(boneList[j]?.Parent, parentOf[j]))
            {
                return false;
            }
        }

        return true;
    }

    private void Order()
    {
        var count = boneList.Length;
        parentOf = new Transform?[count];
        parentBone = new int[count];
        var depth = new int[count];
        for (var j = 0; j < count; j++)
        {
            parentOf[j] = boneList[j]?.Parent;
            parentBone[j] = parentOf[j] is null ? -1 : Array.IndexOf(boneList, parentOf[j]);
        }

        for (var j = 0; j < count; j++)
        {
            var d = 0;
            for (var p = parentBone[j]; p >= 0 && d <= count; p = parentBone[p]) d++;
            depth[j] = d;
        }

        order = Enumerable.Range(0, count).OrderBy(j => depth[j]).ToArray();
    }
}

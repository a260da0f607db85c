using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;

/// <summary>
/// Leaves afterimages behind a model: every <see cref="intervalTime"/> it snapshots the meshes of
/// the model's renderers into one mesh, draws it where it was taken, lets it stand for
/// <see cref="lifeTime"/> and fades it out over <see cref="fadeTime"/> through "_Opacity".
/// The engine's meshes have no skinning, so a snapshot is every mesh renderer of the object and
/// its children as posed at that moment, joined in the object's own space.
/// </summary>
public sealed class AboutVFXGhostTrail : Component
{
    public bool openGhostTrail;
    public Material? ghostMaterial;
    public float intervalTime = 0.2f;
    public float lifeTime = 0.5f;
    public float fadeTime = 0.3f;

    private readonly List<AboutVFXGhostItem> ghostList = new();
    private float updateTime;

    internal IReadOnlyList<AboutVFXGhostItem> Ghosts => ghostList;

    protected override void OnLateFrame()
    {
        var dt = Time.DeltaTime;
        if (openGhostTrail)
        {
            updateTime += dt;
            if (updateTime >= intervalTime)
            {
                updateTime = 0f;
                MakeGhost();
            }
        }

        if (ghostList.Count > 0)
        {
            Fade(dt);
            Draw(dt);
        }
    }

    // The ghosts belong to the trail; their meshes and material copies go with it.
    protected override void OnDestroy() => ghostList.Clear();

    private void MakeGhost()
    {
        if (ghostMaterial is null)
        {
            EngineLog.Error($"AboutVFXGhostTrail on {SceneObject?.Name}: no ghostMaterial, no ghost is made.");
            return;
        }

        var matrix = Transform!.LocalToWorldMatrix;
        ghostList.Add(new AboutVFXGhostItem(Snapshot(matrix.inverse), matrix, new Material(ghostMaterial)));
    }

    private Mesh Snapshot(Matrix4x4 worldToTrail)
    {
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        foreach (var renderer in SceneObject!.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.IsActiveAndEnabled || renderer.DrawnMesh is not { } source)
            {
                continue;
            }

            var toTrail = worldToTrail * renderer.Transform!.LocalToWorldMatrix;
            var first = positions.Count;
            var sourceUv = source.uv;
            var vertices = source.vertices;
            for (var i = 0; i < vertices.Length; i++)
            {
                positions.Add(toTrail.MultiplyPoint3x4(vertices[i]));
                uvs.Add(i < sourceUv.Length ? sourceUv[i] : Vector2.zero);
            }

            foreach (var index in source.triangles)
            {
                indices.Add(first + index);
            }
        }

        var mesh = new Mesh { name = "ghost" };
        mesh.vertices = positions.ToArray();
        mesh.uv = uvs.ToArray();
        mesh.triangles = indices.ToArray();
        return mesh;
    }

    private void Fade(float dt)
    {
        for (var i = ghostList.Count - 1; i >= 0; i--)
        {
            var ghost = ghostList[i];
            if (ghost.Age <= lifeTime)
            {
                continue;
            }

            ghost.FadeLerp += dt / fadeTime;
            ghost.Alpha = 1f - System.Math.Clamp(ghost.FadeLerp, 0f, 1f);
            if (ghost.FadeLerp > 1f)
            {
                ghostList.RemoveAt(i);
            }
            else
            {
                ghost.Mat.SetFloat(MeshDraws.OpacityProperty, ghost.Alpha);
            }
        }
    }

    private void Draw(float dt)
    {
        var layer = SceneObject!.Layer;
        foreach (var ghost in ghostList)
        {
            ghost.Age += dt;
            MeshDraws.DrawMesh(ghost.Mesh, ghost.Matrix, ghost.Mat, layer);
        }
    }
}

using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;

/// <summary>
/// Leaves afterimages behind a skinned model: every <see cref="intervalTime"/> it bakes the pose
/// of the skinned mesh renderer on its object into a mesh, draws it where it was taken in every
/// camera (casting and receiving shadows like a renderer on the object's layer), lets it stand for
/// <see cref="lifeTime"/> and fades it out over <see cref="fadeTime"/> through "_Opacity". A
/// skinned mesh renderer is added with the trail when the object has none.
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
    private SkinnedMeshRenderer? skinnedMesh;

    protected override void OnCreate() =>
        skinnedMesh = SceneObject!.GetComponent<SkinnedMeshRenderer>() ?? SceneObject.AddComponent<SkinnedMeshRenderer>();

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

        var mesh = new Mesh { name = "ghost" };
        if (EngineObject.IsAlive(skinnedMesh))
        {
            skinnedMesh!.BakeMesh(mesh);
        }

        ghostList.Add(new AboutVFXGhostItem(mesh, Transform!.LocalToWorldMatrix, new Material(ghostMaterial)));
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
            MeshDraws.DrawMesh(ghost.Mesh, ghost.Matrix, ghost.Mat, layer, castShadows: true, receiveShadows: true);
        }
    }
}

using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Physics;
using Orvek.Engine.Rendering;
using Orvek.Scripting;

/// <summary>
/// The shadow rig: a shadow camera draws, every frame, the casters of the entities it can see into
/// a one-channel texture, and the projector throws that texture onto the scene. An entity counts as
/// seen when the world box of its first collider touches the camera's view.
/// </summary>
public class ProjectorShadow : Component
{
    public int renderTexWidth = 2048;

    public int renderTexHeight = 2048;

    public Projector? projector;

    public Material? shadowCaster;

    public Camera? shadowCamera;

    private Transform? entityLayer;

    private RenderTexture? mShadowRT;

    private RendererDrawList? mCommandBuf;

    private readonly Plane[] frustum = new Plane[6];

    /// <summary>The casters of one entity, kept between frames so the rebuild allocates nothing.</summary>
    private readonly List<ShadowCaster> casters = new();

    public void CreateRenderTexture(int renderTexWidth, int renderTexHeight, float aspectRatioScale)
    {
        this.renderTexWidth = renderTexWidth;
        this.renderTexHeight = renderTexHeight;
        if (mShadowRT is not null)
        {
            mShadowRT.Release();
            mShadowRT = null;
        }

        mShadowRT = new RenderTexture(renderTexWidth, renderTexHeight, 0, RenderTextureFormat.R8) { name = "ShadowRT" };
        mShadowRT.Create();
        projector!.material!.SetTexture(Projector.ShadowTextureProperty, mShadowRT);
        projector.aspectRatio = renderTexWidth * aspectRatioScale / renderTexHeight;

        var camera = shadowCamera!;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        camera.orthographic = true;
        camera.depth = -100f;
        camera.nearClipPlane = projector.nearClipPlane;
        camera.farClipPlane = projector.farClipPlane;
        camera.targetTexture = mShadowRT;
        camera.cullingMask = 0;

        camera.RemoveAllDrawLists();
        mCommandBuf?.Dispose();
        mCommandBuf = new RendererDrawList { name = "ShadowCasters" };
        camera.AddDrawList(CameraStage.AfterOpaque, mCommandBuf);
    }

    /// <summary>
    /// Switches the camera, then the projector, and names the layer whose children cast. Without a
    /// layer the draws are cleared, so a rig switched on without one shows no stale shadows.
    /// </summary>
    public void EnableShadow(bool bSet, Transform? layer = null)
    {
        shadowCamera!.enabled = bSet;
        projector!.enabled = bSet;
        entityLayer = layer;
        if (!EngineObject.IsAlive(layer))
        {
            mCommandBuf?.Clear();
        }
    }

    public void UpdatePosition(Vector3 pos) => Transform!.Position = pos;

    protected override void OnStart() => CreateRenderTexture(renderTexWidth, renderTexHeight, 1f);

    protected override void OnFrame()
    {
        if (!EngineObject.IsAlive(entityLayer) || mCommandBuf is null || shadowCamera is null)
        {
            return;
        }

        mCommandBuf.Clear();
        if (shadowCaster is null)
        {
            return;
        }

        FrustumPlanes.Calculate(shadowCamera, frustum);
        var layer = entityLayer!;
        for (var i = 0; i < layer.ChildCount; i++)
        {
            var child = layer.GetChild(i).SceneObject!;
            var collider = child.GetComponentInChildren<Collider>();
            if (collider is null || !FrustumPlanes.Touches(frustum, collider.bounds))
            {
                continue;
            }

            child.GetComponentsInChildren(casters);
            foreach (var caster in casters)
            {
                AddCaster(caster);
            }
        }
    }

    private void AddCaster(ShadowCaster caster)
    {
        if (caster.RenderList is not { } list)
        {
            return;
        }

        foreach (var renderer in list)
        {
            if (!EngineObject.IsAlive(renderer))
            {
                continue;
            }

            var slots = renderer!.sharedMaterials.Length;
            for (var slot = 0; slot < slots; slot++)
            {
                mCommandBuf!.DrawRenderer(renderer, shadowCaster!, slot, -1);
            }
        }
    }
}

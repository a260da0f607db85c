using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Physics;
using Orvek.Engine.Rendering;
using Orvek.Scripting;

/// <summary>
/// The shadow rig: a shadow camera draws, every frame, the casters of the entities it can see into
/// a one-channel texture, and the projector throws that texture onto the scene. An entity counts as
/// seen when the world box of its first collider touches the camera's view; it casts only when
/// that box, carried along the projector's throw to its far plane, also touches the view of one
/// of the other cameras, where its shadow can show. The shadow camera's view reaches past the
/// screen's, and what it draws there the projector throws where no camera looks.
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

    /// <summary>The views of this frame's other cameras, six planes each; the arrays are kept between frames.</summary>
    private readonly List<Plane[]> views = new();

    private int viewCount;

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
        CollectViews();
        var layer = entityLayer!;
        for (var i = 0; i < layer.ChildCount; i++)
        {
            var child = layer.GetChild(i).SceneObject!;
            var collider = child.GetComponentInChildren<Collider>();
            if (collider is null || collider.bounds is var bounds && (!FrustumPlanes.Touches(frustum, bounds) || !ShowsAnywhere(bounds)))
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

    private void CollectViews()
    {
        viewCount = 0;
        var cameras = Camera.allCameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (ReferenceEquals(camera, shadowCamera) || !camera.IsActiveAndEnabled)
            {
                continue;
            }

            if (viewCount == views.Count)
            {
                views.Add(new Plane[6]);
            }

            FrustumPlanes.Calculate(camera, views[viewCount++]);
        }
    }

    /// <summary>Whether a caster's box, swept along the throw to the projector's far plane, touches another camera's view.</summary>
    private bool ShowsAnywhere(Bounds bounds)
    {
        var swept = bounds;
        if (projector?.Transform is { } throwFrom)
        {
            var along = throwFrom.Rotation * Vector3.forward;
            var reach = projector.farClipPlane - Vector3.Dot(bounds.center - throwFrom.Position, along);
            if (reach > 0f)
            {
                var shift = along * reach;
                var extents = bounds.extents + new Vector3(MathF.Abs(shift.x), MathF.Abs(shift.y), MathF.Abs(shift.z)) * 0.5f;
                swept = new Bounds(bounds.center + shift * 0.5f, extents * 2f);
            }
        }

        for (var i = 0; i < viewCount; i++)
        {
            if (FrustumPlanes.Touches(views[i], swept))
            {
                return true;
            }
        }

        return false;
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

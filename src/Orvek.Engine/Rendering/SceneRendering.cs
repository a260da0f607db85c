using Orvek.Engine.Core;

namespace Orvek.Engine.Rendering;

/// <summary>
/// One engine's enabled cameras and renderers, and the two camera phases of the frame: which
/// cameras draw, in which order, and what each one sees. Reuses its buffers, so a steady frame
/// allocates nothing. Skinned renderers are worked out on the worker gang while the scene stands
/// still for the drawing: at the frame's first camera the bounds of every enabled one (the
/// cameras' bounds tests need them, and so every bone of every character is placed), and before
/// each camera draws the poses of those it will draw. Each renderer writes only its own results,
/// so the numbers are the same whichever thread made them.
/// </summary>
public sealed class SceneRendering
{
    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<Camera> passCameras = new();
    private readonly CameraView cameraView = new();
    private readonly Plane[] frustum = new Plane[6];
    // A cached delegate: sorting a span through it allocates nothing, unlike sorting through an IComparer.
    private static readonly Comparison<DrawKey> DrawOrder = CompareDrawKeys;
    // The sort moves small keys; each names its item by the slot it was collected into.
    private DrawKey[] keys = new DrawKey[64];
    private ViewItem[] items = new ViewItem[64];

    // Below this many renderers, waking the workers costs more than it saves.
    private const int SharedJobMinimum = 16;
    private readonly List<SkinnedMeshRenderer> skinJob = new();
    private readonly Action<int> boundsItem;
    private readonly Action<int> poseItem;
    private int boundsFrame = -1;

    internal SceneRendering()
    {
        boundsItem = i => skinJob[i].TryGetWorldBounds(out _);
        poseItem = i => skinJob[i].Pose();
    }

    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<Renderer> Renderers => renderers;

    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in cameras)
            {
                if (camera.SceneObject is { } owner && owner.CompareTag(SceneObject.MainCameraTag))
                {
                    return camera;
                }
            }

            return null;
        }
    }

    internal void Add(Camera camera)
    {
        if (!cameras.Contains(camera))
        {
            cameras.Add(camera);
        }
    }

    internal void Remove(Camera camera) => cameras.Remove(camera);

    internal void Add(Renderer renderer)
    {
        if (!renderers.Contains(renderer))
        {
            renderers.Add(renderer);
        }
    }

    internal void Remove(Renderer renderer) => renderers.Remove(renderer);

    /// <summary>Draws every camera of one kind (with or without a target texture) in depth order.</summary>
    public void RenderCameras(IRenderer device, bool intoTextures)
    {
        if (device is not ISceneRenderer painter)
        {
            return;
        }

        passCameras.Clear();
        foreach (var camera in cameras)
        {
            if ((camera.targetTexture is not null) == intoTextures && camera.IsActiveAndEnabled)
            {
                passCameras.Add(camera);
            }
        }

        // Insertion sort: stable (equal depths keep their enabling order) and free of allocations.
        for (var i = 1; i < passCameras.Count; i++)
        {
            var c = passCameras[i];
            var j = i - 1;
            while (j >= 0 && passCameras[j].depth > c.depth)
            {
                passCameras[j + 1] = passCameras[j];
                j--;
            }

            passCameras[j + 1] = c;
        }

        if (passCameras.Count > 0)
        {
            SkinnedBounds(passCameras[0].Runtime?.Time.FrameCount ?? -1);
        }

        for (var i = 0; i < passCameras.Count; i++)
        {
            var camera = passCameras[i];
            try
            {
                var view = Collect(camera);
                SkinnedPoses(camera, view);
                painter.DrawCamera(camera, view);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }

        passCameras.Clear();
        cameraView.Clear();
    }

    /// <summary>
    /// What <paramref name="camera"/> sees, split into its opaque and transparent queues in drawing
    /// order: the enabled renderers on its layers and this frame's immediate draws on its layers.
    /// The view is reused by the next call.
    /// </summary>
    public CameraView Collect(Camera camera)
    {
        var view = camera.worldToCameraMatrix;
        var mask = camera.cullingMask;
        var count = 0;
        // What lies wholly outside the camera's view is left out: no pose, no draw.
        FrustumPlanes.Calculate(camera, frustum);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || (mask & (1 << r.SceneObject!.Layer)) == 0)
            {
                continue;
            }

            if (r.TryGetWorldBounds(out var bounds) && !FrustumPlanes.Touches(frustum, bounds))
            {
                continue;
            }

            Grow(count);
            items[count] = new ViewItem(r);
            keys[count] = new DrawKey(r.DrawsBlended, r.sortingOrder, view.MultiplyPoint3x4(r.Transform!.Position).z, count);
            count++;
        }

        var immediate = MeshDraws.PendingOf(camera.Runtime);
        for (var i = 0; i < immediate.Count; i++)
        {
            var d = immediate[i];
            if ((mask & (1 << d.Layer)) == 0 || !d.Mesh.IsDrawable)
            {
                continue;
            }

            Grow(count);
            var at = new Mathematics.Vector3(d.Matrix.m03, d.Matrix.m13, d.Matrix.m23);
            items[count] = new ViewItem(d);
            keys[count] = new DrawKey(d.Material.IsTransparent, 0, view.MultiplyPoint3x4(at).z, count);
            count++;
        }

        keys.AsSpan(0, count).Sort(DrawOrder);
        cameraView.Clear();
        for (var pass = 0; pass < 2; pass++)
        {
            var list = pass == 0 ? cameraView.OpaqueList : cameraView.TransparentList;
            for (var i = 0; i < count; i++)
            {
                if (keys[i].Transparent == (pass == 1))
                {
                    ref readonly var item = ref items[keys[i].Slot];
                    list.Add(item);
                    if (item.Renderer is { } renderer)
                    {
                        cameraView.RendererList.Add(renderer);
                    }
                }
            }
        }

        items.AsSpan(0, count).Clear();
        return cameraView;
    }

    /// <summary>The bounds of every enabled skinned renderer, once a frame, on the worker gang.</summary>
    private void SkinnedBounds(int frame)
    {
        if (frame < 0 || frame == boundsFrame)
        {
            return;
        }

        boundsFrame = frame;
        var seen = 0;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].IsActiveAndEnabled) seen |= cameras[i].cullingMask;
        }

        skinJob.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is SkinnedMeshRenderer { IsActiveAndEnabled: true } skinned && (seen & (1 << skinned.SceneObject!.Layer)) != 0 && skinned.PrepareBounds())
            {
                skinJob.Add(skinned);
            }
        }

        RunSkinJob(boundsItem);
    }

    /// <summary>The poses of the skinned renderers a camera is about to draw, from its view and its draw lists.</summary>
    private void SkinnedPoses(Camera camera, CameraView view)
    {
        skinJob.Clear();
        var seen = view.Renderers;
        for (var i = 0; i < seen.Count; i++)
        {
            if (seen[i] is SkinnedMeshRenderer skinned && skinned.PreparePose())
            {
                skinJob.Add(skinned);
            }
        }

        if (CameraDrawLists.AttachedTo(camera) is { } lists)
        {
            foreach (var (_, list) in lists)
            {
                var draws = list.Draws;
                for (var i = 0; i < draws.Count; i++)
                {
                    // A renderer listed for several slots or lists is posed once: the first preparation answers for it.
                    if (draws[i].Renderer is SkinnedMeshRenderer { IsDestroyed: false } skinned && skinned.PreparePose() && !skinJob.Contains(skinned))
                    {
                        skinJob.Add(skinned);
                    }
                }
            }
        }

        RunSkinJob(poseItem);
    }

    /// <summary>
    /// Works the job's renderers out on the gang; when they are few, drawing works them out as it
    /// comes to them. What fails is left undone and logged; drawing works it out again on this
    /// thread, where it fails as before.
    /// </summary>
    private void RunSkinJob(Action<int> item)
    {
        try
        {
            if (skinJob.Count < SharedJobMinimum)
            {
                return;
            }

            WorkerGang.Shared.Run(skinJob.Count, item);
        }
        catch (AggregateException e)
        {
            EngineLog.Exception(e.InnerException ?? e);
        }
        finally
        {
            skinJob.Clear();
        }
    }

    private void Grow(int count)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref keys, count * 2);
        }
    }

    /// <summary>Where an item goes in the drawing order; the slot (the order of collection) breaks ties.</summary>
    private readonly record struct DrawKey(bool Transparent, int Order, float Depth, int Slot);

    private static int CompareDrawKeys(DrawKey a, DrawKey b)
    {
        if (a.Order != b.Order)
        {
            return a.Order.CompareTo(b.Order);
        }

        // Far things go down first: blending needs it, and a target without a depth buffer layers by it.
        if (a.Depth != b.Depth)
        {
            return b.Depth.CompareTo(a.Depth);
        }

        return a.Slot.CompareTo(b.Slot);
    }
}

using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Rendering;

/// <summary>
/// A view into the scene: draws the renderers on its culling layers into the screen or into its
/// target texture. Camera space is left-handed with +z along the view; screen points are pixels
/// from the bottom-left corner of the camera's target (the screen when it has none), viewport
/// points run from 0 to 1 over it, and the z of both is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    private float orthoSize = 5f;
    private float fov = 60f;

    /// <summary>The first enabled camera whose scene object is tagged <see cref="SceneObject.MainCameraTag"/>, or null.</summary>
    public static Camera? main => EngineRuntime.Current.Rendering.MainCamera;

    /// <summary>Every enabled camera on an active object, in the order they were enabled. A live view: copy it before changing cameras while walking it.</summary>
    public static IReadOnlyList<Camera> allCameras => EngineRuntime.Current.Rendering.Cameras;

    public static int allCamerasCount => EngineRuntime.Current.Rendering.Cameras.Count;

    public bool enabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    public bool orthographic { get; set; }

    /// <summary>Half the view height in world units (orthographic projection).</summary>
    public float orthographicSize
    {
        get => orthoSize;
        set => orthoSize = value;
    }

    /// <summary>Vertical field of view in degrees (perspective projection).</summary>
    public float fieldOfView
    {
        get => fov;
        set => fov = Math.Clamp(value, 0.00001f, 179f);
    }

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    /// <summary>Drawing order among cameras of the same kind: lower depths draw first.</summary>
    public float depth { get; set; }

    /// <summary>Layer bits (1 &lt;&lt; layer) of the renderers this camera draws.</summary>
    public int cullingMask { get; set; } = Layers.Everything;

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);

    /// <summary>Kept for the scene to set; the desktop backend culls by layer only.</summary>
    public bool useOcclusionCulling { get; set; } = true;

    /// <summary>Kept for the scene to set; the desktop backend draws in 8 bits per channel.</summary>
    public bool allowHDR { get; set; } = true;

    /// <summary>Kept for the scene to set; the desktop backend draws without multisampling.</summary>
    public bool allowMSAA { get; set; } = true;

    /// <summary>Where the camera draws; null draws to the screen.</summary>
    public RenderTexture? targetTexture { get; set; }

    public int pixelWidth => targetTexture is { } t ? t.width : Runtime?.Screen.Width ?? Screen.Width;

    public int pixelHeight => targetTexture is { } t ? t.height : Runtime?.Screen.Height ?? Screen.Height;

    /// <summary>Width over height of the target texture, else of the screen.</summary>
    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;

    /// <summary>World to camera space (position and rotation of the camera; its scale is ignored).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var (position, rotation) = Pose;
            var inverse = Quaternion.Inverse(rotation);
            var m = Matrix4x4.TRS(Vector3.zero, inverse, Vector3.one);
            var t = inverse * -position;
            m.m03 = t.x;
            m.m13 = t.y;
            m.m23 = t.z;
            return m;
        }
    }

    /// <summary>
    /// Camera space to clip space with x, y and z in -1..1 after the divide, the near plane at
    /// z = -1 and up at +y; it also serves as the renderer's matrix at the GL boundary.
    /// </summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = farClipPlane, a = aspect;
            var m = default(Matrix4x4);
            if (orthographic)
            {
                m.m00 = 1f / (orthoSize * a);
                m.m11 = 1f / orthoSize;
                m.m22 = 2f / (f - n);
                m.m23 = -(f + n) / (f - n);
                m.m33 = 1f;
            }
            else
            {
                var t = TanHalfFov;
                m.m00 = 1f / (t * a);
                m.m11 = 1f / t;
                m.m22 = (f + n) / (f - n);
                m.m23 = -2f * f * n / (f - n);
                m.m32 = 1f;
            }

            return m;
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var p = WorldToCamera(position);
        float halfHeight = orthographic ? orthoSize : p.z * TanHalfFov;
        float halfWidth = halfHeight * aspect;
        return new Vector3(0.5f + 0.5f * p.x / halfWidth, 0.5f + 0.5f * p.y / halfHeight, p.z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        float halfHeight = orthographic ? orthoSize : position.z * TanHalfFov;
        float halfWidth = halfHeight * aspect;
        var p = new Vector3((position.x * 2f - 1f) * halfWidth, (position.y * 2f - 1f) * halfHeight, position.z);
        return CameraToWorld(p);
    }

    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        return new Vector3(v.x * pixelWidth, v.y * pixelHeight, v.z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 position) =>
        ViewportToWorldPoint(new Vector3(position.x / pixelWidth, position.y / pixelHeight, position.z));

    public Vector3 ScreenToViewportPoint(Vector3 position) =>
        new(position.x / pixelWidth, position.y / pixelHeight, position.z);

    public Vector3 ViewportToScreenPoint(Vector3 position) =>
        new(position.x * pixelWidth, position.y * pixelHeight, position.z);

    /// <summary>The ray from the near plane through a screen point (pixels; z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 position) =>
        ViewportPointToRay(new Vector3(position.x / pixelWidth, position.y / pixelHeight, 0f));

    public Ray ViewportPointToRay(Vector3 position)
    {
        var start = ViewportToWorldPoint(new Vector3(position.x, position.y, nearClipPlane));
        if (orthographic)
        {
            return new Ray(start, Pose.Rotation * Vector3.forward);
        }

        return new Ray(start, start - Pose.Position);
    }

    protected override void OnEnable() => Runtime?.Rendering.Add(this);

    protected override void OnDisable() => Runtime?.Rendering.Remove(this);

    protected internal override void CopyTo(Component copy, InstanceRemap remap)
    {
        var c = (Camera)copy;
        c.orthographic = orthographic;
        c.orthoSize = orthoSize;
        c.fov = fov;
        c.nearClipPlane = nearClipPlane;
        c.farClipPlane = farClipPlane;
        c.depth = depth;
        c.cullingMask = cullingMask;
        c.clearFlags = clearFlags;
        c.backgroundColor = backgroundColor;
        c.targetTexture = targetTexture;
        c.useOcclusionCulling = useOcclusionCulling;
        c.allowHDR = allowHDR;
        c.allowMSAA = allowMSAA;
    }

    private float TanHalfFov => MathF.Tan(fov * 0.5f * (MathF.PI / 180f));

    private (Vector3 Position, Quaternion Rotation) Pose =>
        Transform is { } t ? (t.Position, t.Rotation) : (Vector3.zero, Quaternion.identity);

    private Vector3 WorldToCamera(Vector3 world)
    {
        var (position, rotation) = Pose;
        return Quaternion.Inverse(rotation) * (world - position);
    }

    private Vector3 CameraToWorld(Vector3 local)
    {
        var (position, rotation) = Pose;
        return position + rotation * local;
    }
}

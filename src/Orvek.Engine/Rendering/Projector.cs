using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Rendering;

/// <summary>
/// Throws its material's texture ("_ShadowTex", else the main texture) onto what the cameras draw,
/// along +z of its object like a camera: orthographic over a box or perspective over a frustum,
/// between its near and far planes. Renderers on <see cref="ignoreLayers"/> receive nothing. The
/// desktop backend darkens the receivers by the texel times the material's colour, so a black
/// texel leaves them as they are.
/// </summary>
public sealed class Projector : Component
{
    public const string ShadowTextureProperty = "_ShadowTex";

    private static readonly EngineLocal<List<Projector>> EnabledByRuntime = new(static _ => new List<Projector>());

    private float fov = 60f;

    public bool enabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    public float nearClipPlane { get; set; } = 0.1f;

    public float farClipPlane { get; set; } = 100f;

    /// <summary>Vertical field of view in degrees (perspective projection).</summary>
    public float fieldOfView
    {
        get => fov;
        set => fov = Math.Clamp(value, 0.00001f, 179f);
    }

    /// <summary>Width over height of the projected area.</summary>
    public float aspectRatio { get; set; } = 1f;

    public bool orthographic { get; set; }

    /// <summary>Half the projected height in world units (orthographic projection).</summary>
    public float orthographicSize { get; set; } = 10f;

    public Material? material { get; set; }

    /// <summary>Layer bits (1 &lt;&lt; layer) of renderers the projection leaves alone.</summary>
    public int ignoreLayers { get; set; }

    /// <summary>The enabled projectors of an engine on active objects, in enabling order.</summary>
    public static IReadOnlyList<Projector> ActiveIn(EngineRuntime runtime) => EnabledByRuntime.For(runtime);

    /// <summary>The texture this projector throws, or null.</summary>
    public ITexture? ProjectedTexture => material is null ? null : material.GetTexture(ShadowTextureProperty) ?? material.mainTexture;

    /// <summary>
    /// Where a world point falls in the projected texture (0..1 over it, v up) and whether it lies
    /// between the near and far planes.
    /// </summary>
    public bool Project(Vector3 world, out Vector2 uv)
    {
        var position = Transform?.Position ?? Vector3.zero;
        var rotation = Transform?.Rotation ?? Quaternion.identity;
        var p = Quaternion.Inverse(rotation) * (world - position);
        float halfHeight = orthographic ? orthographicSize : p.z * MathF.Tan(fov * 0.5f * (MathF.PI / 180f));
        float halfWidth = halfHeight * aspectRatio;
        var inRange = p.z >= nearClipPlane && p.z <= farClipPlane;
        if (halfHeight <= 0f || halfWidth <= 0f)
        {
            uv = default;
            return false;
        }

        uv = new Vector2(0.5f + 0.5f * p.x / halfWidth, 0.5f + 0.5f * p.y / halfHeight);
        return inRange;
    }

    protected override void OnEnable()
    {
        if (Runtime is { } runtime)
        {
            var list = EnabledByRuntime.For(runtime);
            if (!list.Contains(this))
            {
                list.Add(this);
            }
        }
    }

    protected override void OnDisable()
    {
        if (Runtime is { } runtime && EnabledByRuntime.TryGet(runtime, out var list))
        {
            list.Remove(this);
        }
    }
}

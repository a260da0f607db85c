using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Rendering;

/// <summary>
/// The box around an object from which reflective materials would take their surroundings, and
/// the layers it would see. The drawing is unlit and no shader samples surroundings, so a probe
/// keeps its settings and renders nothing.
/// </summary>
public sealed class ReflectionProbe : Component
{
    /// <summary>The box's size in world units.</summary>
    public Vector3 size { get; set; } = new(10f, 10f, 10f);

    /// <summary>The box's centre relative to the probe's object.</summary>
    public Vector3 center { get; set; }

    public int cullingMask { get; set; } = Layers.Everything;

    public bool hdr { get; set; } = true;
}

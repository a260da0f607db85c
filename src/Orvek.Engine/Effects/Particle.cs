using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Effects;

/// <summary>
/// One live particle, as the effect keeps it: position and velocity in the effect's simulation
/// space, its age and lifetime in seconds, and its size and colour for this frame.
/// </summary>
public struct Particle
{
    public Vector3 position;

    public Vector3 velocity;

    public float age;

    public float startLifetime;

    public float startSize;

    public Color startColor;

    /// <summary>The start size with the size over lifetime applied.</summary>
    public float size;

    /// <summary>The start colour with the colour over lifetime applied.</summary>
    public Color color;

    /// <summary>Seconds left to live.</summary>
    public readonly float remainingLifetime => startLifetime - age;
}

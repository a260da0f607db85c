using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Effects;

/// <summary>A colour at a point of a particle's life, 0 at its birth and 1 at its end.</summary>
[Serializable]
public class ParticleColorKey
{
    public float time;

    public Color color = Color.white;
}

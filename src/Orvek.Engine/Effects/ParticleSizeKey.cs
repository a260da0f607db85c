namespace Orvek.Engine.Effects;

/// <summary>A size factor at a point of a particle's life, 0 at its birth and 1 at its end.</summary>
[Serializable]
public class ParticleSizeKey
{
    public float time;

    public float size = 1f;
}

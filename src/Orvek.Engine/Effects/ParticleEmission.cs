namespace Orvek.Engine.Effects;

/// <summary>How many particles an effect emits while it is emitting: a steady rate and bursts.</summary>
[Serializable]
public class ParticleEmission
{
    public bool enabled = true;

    /// <summary>Particles per second of the cycle; fractions carry over to the next frame.</summary>
    public float rateOverTime = 10f;

    /// <summary>Bursts of each cycle, each fired once when the cycle's time reaches it.</summary>
    public ParticleBurst?[]? bursts;
}

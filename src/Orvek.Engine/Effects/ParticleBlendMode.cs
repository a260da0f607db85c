namespace Orvek.Engine.Effects;

/// <summary>How a particle's colour meets what is behind it.</summary>
public enum ParticleBlendMode
{
    /// <summary>result = source × source alpha + destination × (1 − source alpha).</summary>
    Alpha = 0,

    /// <summary>result = source × source alpha + destination: overlapping particles brighten, as glows and sparks do.</summary>
    Additive = 1,
}

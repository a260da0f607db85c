namespace Orvek.Engine.Tweening;

/// <summary>How the direction of a shake changes from one swing to the next.</summary>
public enum ShakeRandomness
{
    /// <summary>Each swing turns back by a random angle within the randomness.</summary>
    Full = 0,

    /// <summary>Each swing turns back by the same angle, alternating sides: an even spread.</summary>
    Harmonic = 1,
}

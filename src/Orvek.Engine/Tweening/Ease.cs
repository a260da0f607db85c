namespace Orvek.Engine.Tweening;

/// <summary>How a tween spreads its change over its duration.</summary>
public enum Ease
{
    /// <summary>Quadratic ease-out, 1 - (1 - p)²: what a tween uses unless told otherwise.</summary>
    OutQuad = 0,

    Linear = 1,

    /// <summary>Quadratic ease-in, p².</summary>
    InQuad = 2,

    InOutQuad = 3,
}

/*
 * Pairs an origin with a direction that both the constructor and the setter normalise, so GetPoint
 * can treat its argument as a length in world units.
 */
using System.Globalization;

namespace Orvek.Engine.Mathematics;

/// <summary>A half-line from an origin along a direction; the direction is kept normalised.</summary>
public struct Ray : IEquatable<Ray>
{
    private Vector3 dir;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        dir = direction.normalized;
    }

    public Vector3 origin;

    public Vector3 direction
    {
        readonly get => dir;
        set => dir = value.normalized;
    }

    /// <summary>
    /// Negative distances lie behind the origin; if dir is zero, as after a near-zero direction was
    /// given, the result is the origin.
    /// </summary>
    public readonly Vector3 GetPoint(float distance) => origin + dir * distance;

    public readonly bool Equals(Ray other) => origin.Equals(other.origin) && dir.Equals(other.dir);

    public override readonly bool Equals(object? obj) => obj is Ray other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(origin, dir);

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Origin: {0}, Dir: {1}", origin, dir);
}

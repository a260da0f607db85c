/*
 * Stores an axis-aligned box as a centre and half size. The full size and both corners are
 * computed on each read, so they follow any change to the two fields. Enclosing goes the other
 * way, from loose points to a box.
 */
using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Physics;

/// <summary>An axis-aligned box in world space, given by its centre and half size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        // A size of (2, 4, 6) is kept as extents (1, 2, 3).
        extents = size * 0.5f;
    }

    public Vector3 center;

    /// <summary>Half the size along each axis.</summary>
    public Vector3 extents;

    public readonly Vector3 size => extents * 2f;

    public readonly Vector3 min => center - extents;

    public readonly Vector3 max => center + extents;

    /// <summary>The smallest box holding all the points (at least one).</summary>
    public static Bounds Enclosing(ReadOnlySpan<Vector3> points)
    {
        // Starting from the first point, not zero, keeps the origin from being pulled into the
        // box. An empty span throws here.
        var lo = points[0];
        var hi = points[0];
        for (var i = 1; i < points.Length; i++)
        {
            var p = points[i];
            lo = new Vector3(MathF.Min(lo.x, p.x), MathF.Min(lo.y, p.y), MathF.Min(lo.z, p.z));
            hi = new Vector3(MathF.Max(hi.x, p.x), MathF.Max(hi.y, p.y), MathF.Max(hi.z, p.z));
        }

        return new Bounds((lo + hi) * 0.5f, hi - lo);
    }

    public readonly bool Contains(Vector3 point)
    {
        var lo = min;
        var hi = max;
        // Points on a face count as inside. A negative extent puts min above max on that axis, so
        // no point passes.
        return point.x >= lo.x && point.x <= hi.x && point.y >= lo.y && point.y <= hi.y && point.z >= lo.z && point.z <= hi.z;
    }

    public readonly bool Equals(Bounds other) => center.Equals(other.center) && extents.Equals(other.extents);

    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(center, extents);

    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}

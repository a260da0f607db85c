/*
 * Answers bounds and ray queries for a sphere, both working from the world centre and radius that
 * WorldSphere computes afresh on each call.
 */
using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Physics;

/// <summary>A sphere around a local centre; its world radius follows the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center { get; set; }

    public float radius { get; set; } = 0.5f;

    public override Bounds bounds
    {
        get
        {
            var (c, r) = WorldSphere;
            return new Bounds(c, Vector3.one * (2f * r));
        }
    }

    private protected override bool TryIntersect(Ray ray, out float distance)
    {
        distance = 0f;
        var (c, r) = WorldSphere;
        var toCenter = c - ray.origin;
        var along = Vector3.Dot(toCenter, ray.direction);
        // Squared distance from the centre to the ray's line, which holds only for a direction of
        // unit length. With toCenter (3, 0, 5), direction +z and r = 5: along 5, gap 9, half 4,
        // near 1, far 9.
        var gap = Vector3.Dot(toCenter, toCenter) - along * along;
        var r2 = r * r;
        if (gap > r2)
        {
            return false;
        }

        var half = MathF.Sqrt(r2 - gap);
        var near = along - half;
        var far = along + half;
        if (far < 0f)
        {
            return false;
        }

        // A negative near means the ray starts inside, so the entry distance becomes 0.
        distance = MathF.Max(near, 0f);
        return true;
    }

    private (Vector3 Center, float Radius) WorldSphere
    {
        get
        {
            if (Transform is not { } t)
            {
                return (center, MathF.Abs(radius));
            }

            var s = t.LossyScale;
            // Absolute values keep mirrored scales usable: (-3, 1, 2) scales the radius by 3.
            var scale = MathF.Max(MathF.Abs(s.x), MathF.Max(MathF.Abs(s.y), MathF.Abs(s.z)));
            return (t.TransformPoint(center), MathF.Abs(radius) * scale);
        }
    }
}

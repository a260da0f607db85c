using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Physics;

/// <summary>
/// A shape rays can hit. It takes part while it is enabled on an active object; its layer is its
/// object's. There is no simulation: colliders only answer queries.
/// </summary>
public abstract class Collider : Component
{
    public bool enabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    /// <summary>The world-space axis-aligned box around the shape as its transform places it now.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>The nearest entry of the ray into this shape within <paramref name="maxDistance"/>, whether or not the collider is enabled.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!TryIntersect(ray, out var distance) || distance > maxDistance)
        {
            return false;
        }

        hit = new RaycastHit { point = ray.GetPoint(distance), distance = distance, collider = this };
        return true;
    }

    /// <summary>World distance along the ray to where it enters the shape (0 when it starts inside).</summary>
    private protected abstract bool TryIntersect(Ray ray, out float distance);

    protected override void OnEnable() => PhysicsScene.Of(Runtime)?.Add(this);

    protected override void OnDisable() => PhysicsScene.Of(Runtime)?.Remove(this);

    /// <summary>
    /// Distance along a world ray to where it enters a box given in some local space by the
    /// local-to-world matrix. The ray goes to local space whole (rotation and any scale), the box
    /// is cut there by slabs, and the entry point comes back to world space for its distance.
    /// </summary>
    private protected static bool IntersectLocalBox(Ray ray, Matrix4x4 localToWorld, Vector3 center, Vector3 halfSize, out float distance)
    {
        distance = 0f;
        var toLocal = localToWorld.inverse;
        var origin = toLocal.MultiplyPoint3x4(ray.origin) - center;
        var direction = toLocal.MultiplyVector(ray.direction);
        float tMin = 0f, tMax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            float o = Axis(origin, axis), d = Axis(direction, axis), h = MathF.Abs(Axis(halfSize, axis));
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < -h || o > h)
                {
                    return false;
                }

                continue;
            }

            float t1 = (-h - o) / d, t2 = (h - o) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        var entry = localToWorld.MultiplyPoint3x4(origin + center + direction * tMin);
        distance = Vector3.Distance(ray.origin, entry);
        return true;
    }

    private static float Axis(Vector3 v, int axis) => axis switch { 0 => v.x, 1 => v.y, _ => v.z };
}

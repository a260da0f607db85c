/*
 * Builds a camera's six bounding planes from the eight corners of its view volume, then tests
 * boxes against such planes. Touches relies on the normals facing inward, which Through ensures.
 */
using Orvek.Engine.Mathematics;
using Orvek.Engine.Physics;

namespace Orvek.Engine.Rendering;

/// <summary>The six planes that bound what a camera sees, normals facing inward: left, right, bottom, top, near, far.</summary>
public static class FrustumPlanes
{
    public static Plane[] Calculate(Camera camera)
    {
        var planes = new Plane[6];
        Calculate(camera, planes);
        return planes;
    }

    public static void Calculate(Camera camera, Plane[] planes)
    {
        ArgumentNullException.ThrowIfNull(camera);
        // A null array also fails this pattern and throws; in a longer one, entries past the sixth
        // stay untouched.
        if (planes is not { Length: >= 6 })
        {
            throw new ArgumentException("Six planes are needed.", nameof(planes));
        }

        float n = camera.nearClipPlane, f = camera.farClipPlane;
        var n00 = camera.ViewportToWorldPoint(new Vector3(0f, 0f, n));
        var n10 = camera.ViewportToWorldPoint(new Vector3(1f, 0f, n));
        var n01 = camera.ViewportToWorldPoint(new Vector3(0f, 1f, n));
        var n11 = camera.ViewportToWorldPoint(new Vector3(1f, 1f, n));
        var f00 = camera.ViewportToWorldPoint(new Vector3(0f, 0f, f));
        var f10 = camera.ViewportToWorldPoint(new Vector3(1f, 0f, f));
        var f01 = camera.ViewportToWorldPoint(new Vector3(0f, 1f, f));
        var f11 = camera.ViewportToWorldPoint(new Vector3(1f, 1f, f));
        // Opposite corners average to a face's centre, so this is midway between the near and far
        // centres, a point inside all six planes.
        var inside = (n00 + n11 + f00 + f11) * 0.25f;
        planes[0] = Through(n00, n01, f00, inside);
        planes[1] = Through(n10, n11, f10, inside);
        planes[2] = Through(n00, n10, f00, inside);
        planes[3] = Through(n01, n11, f01, inside);
        planes[4] = Through(n00, n10, n01, inside);
        planes[5] = Through(f00, f10, f01, inside);
    }

    /// <summary>False only when the box lies wholly on the outer side of one of the planes; a box across an edge counts as inside.</summary>
    public static bool Touches(ReadOnlySpan<Plane> planes, Bounds bounds)
    {
        // The test is conservative: a box outside near a corner can still pass, and an empty span
        // gives true.
        foreach (var plane in planes)
        {
            var nrm = plane.normal;
            var e = bounds.extents;
            // The box's half-size along the normal. For normal (0.6, 0.8, 0) and extents (1, 2, 3)
            // it is 2.2, so a centre at distance -2 passes and one at -3 is rejected.
            var reach = MathF.Abs(nrm.x) * e.x + MathF.Abs(nrm.y) * e.y + MathF.Abs(nrm.z) * e.z;
            if (plane.GetDistanceToPoint(bounds.center) + reach < 0f)
            {
                return false;
            }
        }

        return true;
    }

    private static Plane Through(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        var normal = Vector3.Cross(b - a, c - a).normalized;
        // The cross product's direction depends on the order of the corners, so the inner point
        // decides the sign.
        if (Vector3.Dot(normal, inside - a) < 0f)
        {
            normal = -normal;
        }

        return new Plane(normal, a);
    }
}

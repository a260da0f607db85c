/*
 * Answers bounds and ray queries for a box by passing its local centre, half size and matrix to
 * the shared helpers, reading the transform afresh each time.
 */
using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Physics;

/// <summary>A box in the object's local space, turned and scaled with its transform.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center { get; set; }

    public Vector3 size { get; set; } = Vector3.one;

    public override Bounds bounds
    {
        get
        {
            var m = LocalToWorld;
            var h = size * 0.5f;
            Span<Vector3> corners = stackalloc Vector3[8];
            for (var i = 0; i < 8; i++)
            {
                // The low three bits of i pick the signs of x, y and z: i = 5 gives (+h.x, -h.y,
                // +h.z).
                var corner = new Vector3((i & 1) == 0 ? -h.x : h.x, (i & 2) == 0 ? -h.y : h.y, (i & 4) == 0 ? -h.z : h.z);
                corners[i] = m.MultiplyPoint3x4(center + corner);
            }

            return Bounds.Enclosing(corners);
        }
    }

    private protected override bool TryIntersect(Ray ray, out float distance) =>
        IntersectLocalBox(ray, LocalToWorld, center, size * 0.5f, out distance);

    private Matrix4x4 LocalToWorld => Transform?.LocalToWorldMatrix ?? Matrix4x4.identity;
}

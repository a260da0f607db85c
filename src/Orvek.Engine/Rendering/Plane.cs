using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Rendering;

/// <summary>A plane n·p + d = 0; points with a positive distance lie on the side the normal faces.</summary>
public readonly struct Plane
{
    public Plane(Vector3 inNormal, Vector3 inPoint)
    {
        normal = inNormal.normalized;
        distance = -Vector3.Dot(normal, inPoint);
    }

    public Vector3 normal { get; }

    public float distance { get; }

    public float GetDistanceToPoint(Vector3 point) => Vector3.Dot(normal, point) + distance;
}

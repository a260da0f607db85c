using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    /// <summary>The world point the ray entered the collider (the ray's origin when it starts inside).</summary>
    public Vector3 point { get; internal set; }

    /// <summary>World distance from the ray's origin to <see cref="point"/>.</summary>
    public float distance { get; internal set; }

    public Collider? collider { get; internal set; }

    public readonly Transform? transform => collider?.Transform;

    public readonly SceneObject? gameObject => collider?.SceneObject;
}

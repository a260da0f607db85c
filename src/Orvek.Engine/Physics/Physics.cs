using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Physics;

/// <summary>Queries against the current engine's enabled colliders.</summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>
    /// The nearest collider the ray enters within <paramref name="maxDistance"/> among enabled
    /// colliders on active objects whose layer is in <paramref name="layerMask"/>. Equal distances
    /// go to the collider enabled first.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hitInfo = default;
        if (PhysicsScene.Of(EngineRuntime.Current) is not { } scene || !(maxDistance >= 0f))
        {
            return false;
        }

        var found = false;
        var colliders = scene.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (!collider.IsActiveAndEnabled || !Layers.Contains(layerMask, collider.SceneObject!.Layer))
            {
                continue;
            }

            if (collider.Raycast(ray, out var hit, maxDistance) && (!found || hit.distance < hitInfo.distance))
            {
                hitInfo = hit;
                found = true;
            }
        }

        return found;
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);
}

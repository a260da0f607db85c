using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Physics;
using Orvek.Engine.Rendering;

/// <summary>Marks a clickable object; its colliders may sit on it or on its descendants.</summary>
public class ObjectOnClick : Component
{
    public Action<SceneObject?>? onClick;

    /// <summary>Calls <see cref="onClick"/> with this component's own object (not the collider's).</summary>
    public void OnClick() => onClick?.Invoke(SceneObject);

    /// <summary>
    /// Casts the main camera's ray through the pointer and clicks the nearest hit's clickable
    /// object (the hit object or its nearest ancestor carrying this component). True when one was
    /// clicked, whether or not it had a callback.
    /// </summary>
    public static bool GameRaycast()
    {
        var camera = Camera.main!;
        var pointer = Input.PointerPosition;
        var ray = camera.ScreenPointToRay(new Vector3(pointer.x, pointer.y, 0f));
        if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers))
        {
            return false;
        }

        for (var t = hit.transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject!.GetComponent<ObjectOnClick>() is { } target)
            {
                if (!EngineObject.IsAlive(target))
                {
                    return false;
                }

                target.OnClick();
                return true;
            }
        }

        return false;
    }
}

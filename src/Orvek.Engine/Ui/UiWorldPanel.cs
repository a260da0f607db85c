using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Ui;

/// <summary>Takes UI objects out of the UI and into the world, where scene cameras draw them.</summary>
public static class UiWorldPanel
{
    /// <summary>
    /// Removes <paramref name="obj"/> from its parent and puts it on a new top-level scene object
    /// named after its display object, at <paramref name="worldPosition"/>, drawn by a
    /// <see cref="UiWorldRenderer"/>. An object already in the world stays on its scene object.
    /// Nothing brings it back into the UI; disposing it removes its scene object.
    /// </summary>
    public static SceneObject MoveToWorld(UiObject obj, Vector3 worldPosition)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.isDisposed) throw new ObjectDisposedException(obj.name, "A disposed UI object cannot move into the world.");
        var display = obj.displayObject;
        if (EngineObject.IsAlive(display.worldObject)) return display.worldObject!;

        obj.RemoveFromParent();
        var holder = new SceneObject(display.name);
        holder.Transform.Position = worldPosition;
        holder.AddComponent<UiWorldRenderer>().content = obj;
        display.worldObject = holder;
        return holder;
    }
}

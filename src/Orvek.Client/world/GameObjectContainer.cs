using Orvek.Engine.Core;

/// <summary>
/// A model's numbered attach slots (0 equipment, 2 hand on character models). Ids need not be
/// unique: the first match wins. The template gives the table; a container without one fails on Add.
/// </summary>
public class GameObjectContainer : Component
{
    public GameObjectIndex?[]? objectArray;

    /// <summary>The object in the first slot with this id (possibly empty or destroyed), or null.</summary>
    public SceneObject? Get(int id)
    {
        if (objectArray is null)
        {
            return null;
        }

        foreach (var slot in objectArray)
        {
            if (slot is not null && slot.id == id)
            {
                return slot.gameObject;
            }
        }

        return null;
    }

    /// <summary>Fills the first slot with this id, or appends a new slot; <paramref name="destoryOld"/> destroys the replaced object at once.</summary>
    public void Add(int key, SceneObject? go, bool destoryOld = false)
    {
        var slots = objectArray!;
        foreach (var slot in slots)
        {
            if (slot is not null && slot.id == key)
            {
                // Putting back the object the slot holds replaces nothing, so nothing is destroyed.
                if (destoryOld && !ReferenceEquals(slot.gameObject, go))
                {
                    EngineObject.DestroyImmediate(slot.gameObject);
                }

                slot.gameObject = go;
                return;
            }
        }

        var grown = new GameObjectIndex?[slots.Length + 1];
        Array.Copy(slots, grown, slots.Length);
        grown[^1] = new GameObjectIndex(key, go);
        objectArray = grown;
    }
}

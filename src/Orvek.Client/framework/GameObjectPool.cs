/*
 * Deactivates scene objects and keeps them in a list until Get activates one again or Clear
 * destroys them. The layer of each parked object sits in _layerList at the same index as the
 * object in _pool, so an entry must enter or leave both lists together.
 */
using Orvek.Engine.Core;

namespace OrvekTS;

/// <summary>Parks scene objects hidden until a caller shows them again.</summary>
public class GameObjectPool
{
    private readonly int noneLayer;
    private readonly List<SceneObject> _pool = new();
    private readonly List<int> _layerList = new();

    public GameObjectPool()
    {
        noneLayer = Layers.NameToLayer("None");
    }

    public int Count { get; private set; }

    public void Put(SceneObject obj)
    {
        // A repeated Put returns before anything changes, so an object holds one slot and one
        // layer entry.
        for (var i = _pool.Count - 1; i >= 0; i--)
        {
            if (_pool[i] == obj)
            {
                return;
            }
        }
        obj.SetActive(false);
        _pool.Add(obj);
        _layerList.Add(obj.Layer);
        Count++;
    }

    public SceneObject? Get(GameObjectPoolGetConditionFn? cond = null)
    {
        var index = PoolTake.IndexOf(_pool, cond is null ? null : o => cond(o));
        if (index < 0)
        {
            return null;
        }
        var taken = _pool[index];
        _pool.RemoveAt(index);
        // Taking index 1 of three moves the old index 2 down to 1 in both lists, which keeps the
        // pairs aligned.
        _layerList.RemoveAt(index);
        Count--;
        taken.SetActive(true);
        return taken;
    }

    public void Clear()
    {
        while (_pool.Count > 0)
        {
            EngineObject.Destroy(_pool[0]);
            _pool.RemoveAt(0);
        }
        // Kept in step with the pool, so a later Put and Get pair the right layer.
        _layerList.Clear();
        Count = 0;
    }
}

using Orvek.Engine.Core;

namespace OrvekTS;

/// <summary>
/// Component singleton under the persistent scene object "Boot". A destroyed instance counts as
/// absent, so the next read finds or makes a new one. The instance is a component of one engine's
/// scene, so each engine keeps its own. Main thread only.
/// </summary>
public class MonoSingleton<T> : Component where T : MonoSingleton<T>
{
    private const string BootName = "Boot";

    private static readonly EngineLocal<Slot> Slots = new(static _ => new Slot());

    public static T Instance
    {
        get
        {
            var slot = Slots.Current;
            if (EngineObject.IsAlive(slot.mInstance))
            {
                return slot.mInstance;
            }
            slot.mInstance = FindLive();
            if (!EngineObject.IsAlive(slot.mInstance))
            {
                var holder = new SceneObject(typeof(T).Name);
                // Adding the component runs its creation step, which stores it as the instance.
                var made = (T)holder.AddComponent(typeof(T));
                slot.mInstance = made;
                var boot = SceneObject.Find(BootName);
                if (boot == null)
                {
                    boot = new SceneObject(BootName);
                    EngineObject.KeepAcrossSceneLoads(boot);
                }
                holder.Transform.SetParent(boot.Transform);
            }
            return slot.mInstance!;
        }
    }

    protected override void OnCreate()
    {
        var slot = Slots.Current;
        if (!EngineObject.IsAlive(slot.mInstance))
        {
            slot.mInstance = (T)this;
        }
        EngineObject.KeepAcrossSceneLoads(SceneObject);
        Init();
    }

    /// <summary>The stored instance without finding or making one; readable from any thread.</summary>
    internal static T? Stored => Slots.Current.mInstance;

    public void Startup()
    {
    }

    public void DestroySelf()
    {
        Dispose();
        Slots.Current.mInstance = null;
        EngineObject.Destroy(SceneObject);
    }

    public virtual void Init()
    {
    }

    public virtual void Dispose()
    {
    }

    private static T? FindLive()
    {
        foreach (var root in Scene.RootObjects)
        {
            var found = root.GetComponentInChildren<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    private sealed class Slot
    {
        // Written on the main thread, read by workers that queue log lines.
        public volatile T? mInstance;
    }
}

using Orvek.Engine.Core;

namespace OrvekTS;

/// <summary>
/// Component singleton under the persistent scene object "Boot". A destroyed instance counts as
/// absent, so the next read finds or makes a new one. Main thread only.
/// </summary>
public class MonoSingleton<T> : Component where T : MonoSingleton<T>
{
    private const string BootName = "Boot";

    private static volatile T? mInstance;

    public static T Instance
    {
        get
        {
            if (EngineObject.IsAlive(mInstance))
            {
                return mInstance;
            }
            mInstance = FindLive();
            if (!EngineObject.IsAlive(mInstance))
            {
                var holder = new SceneObject(typeof(T).Name);
                // Adding the component runs its creation step, which stores it as the instance.
                var made = (T)holder.AddComponent(typeof(T));
                mInstance = made;
                var boot = SceneObject.Find(BootName);
                if (boot == null)
                {
                    boot = new SceneObject(BootName);
                    EngineObject.KeepAcrossSceneLoads(boot);
                }
                holder.Transform.SetParent(boot.Transform);
            }
            return mInstance!;
        }
    }

    protected override void OnCreate()
    {
        if (!EngineObject.IsAlive(mInstance))
        {
            mInstance = (T)this;
        }
        EngineObject.KeepAcrossSceneLoads(SceneObject);
        Init();
    }

    /// <summary>The stored instance without finding or making one; readable from any thread.</summary>
    internal static T? Stored => mInstance;

    /// <summary>Forgets the instance; tests start each fresh engine with an empty slot.</summary>
    internal static void ForgetInstance() => mInstance = null;

    public void Startup()
    {
    }

    public void DestroySelf()
    {
        Dispose();
        mInstance = null;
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
}

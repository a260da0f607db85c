using System.Collections;
using Orvek.Engine.Core;

namespace Orvek.Engine.Messaging;

/// <summary>
/// Holds singletons with an update priority (higher first), ticks them every frame and hosts their
/// engine-resumed routines on one persistent scene object. Main thread only.
/// </summary>
public static class SingletonDriver
{
    public const string DriverObjectName = "[SingletonDriver]";

    private static readonly List<Entry> Entries = new();
    private static SingletonDriverBehaviour? _behaviour;
    private static bool _orderDirty;

    public static bool IsInitialized => EngineObject.IsAlive(_behaviour);

    /// <summary>Creates the driver object; a second call while it lives does nothing.</summary>
    public static void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        // Singletons left from an engine that is gone cannot be ticked any more; let them let go of what they hold.
        DestroyEntries();
        var holder = new SceneObject(DriverObjectName);
        EngineObject.KeepAcrossSceneLoads(holder);
        _behaviour = holder.AddComponent<SingletonDriverBehaviour>();
    }

    /// <summary>Destroys every singleton in the reverse of their update order, then the driver object.</summary>
    public static void Destroy()
    {
        DestroyEntries();
        if (EngineObject.IsAlive(_behaviour))
        {
            EngineObject.Destroy(_behaviour.SceneObject);
        }

        _behaviour = null;
    }

    public static T CreateSingleton<T>(int priority = 0, object? createParam = null)
        where T : class, ISingleton, new()
    {
        RequireDriver();
        if (Find(typeof(T)) is not null)
        {
            throw new InvalidOperationException("the singleton " + typeof(T).Name + " already exists");
        }

        var singleton = new T();
        Entries.Add(new Entry(singleton, priority));
        _orderDirty = true;
        singleton.OnCreate(createParam);
        return singleton;
    }

    public static T? GetSingleton<T>() where T : class, ISingleton => Find(typeof(T)) as T;

    public static bool Contains<T>() where T : class, ISingleton => Find(typeof(T)) is not null;

    public static void DestroySingleton<T>() where T : class, ISingleton
    {
        var index = Entries.FindIndex(e => e.Singleton.GetType() == typeof(T));
        if (index < 0)
        {
            return;
        }

        var entry = Entries[index];
        Entries.RemoveAt(index);
        entry.Singleton.OnDestroy();
    }

    /// <summary>Starts an engine-resumed routine on the driver; its first step runs inside this call.</summary>
    public static Routine StartRoutine(IEnumerator routine) => RequireDriver().StartRoutine(routine);

    public static void StopRoutine(Routine? routine)
    {
        if (EngineObject.IsAlive(_behaviour))
        {
            _behaviour.StopRoutine(routine);
        }
    }

    public static void StopAllRoutines()
    {
        if (EngineObject.IsAlive(_behaviour))
        {
            _behaviour.StopAllRoutines();
        }
    }

    internal static void UpdateAll()
    {
        if (_orderDirty)
        {
            _orderDirty = false;
            // A stable sort: equal priorities keep their order of creation.
            var ordered = Entries.OrderByDescending(e => e.Priority).ToList();
            Entries.Clear();
            Entries.AddRange(ordered);
        }

        var snapshot = Entries.ToArray();
        foreach (var entry in snapshot)
        {
            if (!Entries.Contains(entry))
            {
                continue;
            }

            try
            {
                entry.Singleton.OnUpdate();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    private static void DestroyEntries()
    {
        for (var i = Entries.Count - 1; i >= 0 && i < Entries.Count; i--)
        {
            var entry = Entries[i];
            Entries.RemoveAt(i);
            try
            {
                entry.Singleton.OnDestroy();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    private static ISingleton? Find(Type type) => Entries.Find(e => e.Singleton.GetType() == type)?.Singleton;

    private static SingletonDriverBehaviour RequireDriver() =>
        EngineObject.IsAlive(_behaviour) ? _behaviour : throw new InvalidOperationException("the singleton driver is not initialised");

    private sealed record Entry(ISingleton Singleton, int Priority);
}

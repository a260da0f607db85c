using System.Runtime.CompilerServices;

namespace Orvek.Engine.Core;

/// <summary>
/// Base of scene objects and components. A destroyed object lingers while references to it
/// remain, but every presence test treats it as absent: <c>x == null</c> is true once destroyed.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    private protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    public virtual string Name { get; set; } = string.Empty;

    public int InstanceId { get; }

    internal bool IsDestroyed { get; set; }

    internal bool DestroyPending { get; set; }

    /// <summary>True for a live object; false for null and for destroyed objects.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj) =>
        obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys the object at the end of the current frame. Null or already destroyed: nothing.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (IsAlive(obj))
        {
            EngineRuntime.Current.Scene.DestroyLater(obj);
        }
    }

    /// <summary>Destroys the object now, running its disable and destroy callbacks inside this call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (IsAlive(obj))
        {
            EngineRuntime.Current.Scene.DestroyNow(obj);
        }
    }

    /// <summary>Keeps a root scene object (and its children) alive through scene loads.</summary>
    public static void KeepAcrossSceneLoads(EngineObject? obj)
    {
        var target = obj switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => null,
        };

        if (IsAlive(target))
        {
            target.Transform.Root.SceneObject!.KeptAcrossLoads = true;
        }
    }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aAlive = IsAlive(a);
        var bAlive = IsAlive(b);
        if (!aAlive || !bAlive)
        {
            // Destroyed counts as null: two absent objects are equal, absent and live are not.
            return aAlive == bAlive;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj) || (obj is null && IsDestroyed);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => IsDestroyed ? "null" : Name + " (" + GetType().Name + ")";
}

using System.Collections;

namespace Orvek.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. Callbacks run only for attached components; a component
/// constructed bare (as scripts may do) is an ordinary object that the loop never calls.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;

    /// <summary>The scene object this component is attached to; null for a bare component.</summary>
    public SceneObject? SceneObject { get; internal set; }

    public Transform? Transform => SceneObject?.Transform;

    public override string Name
    {
        get => SceneObject?.Name ?? string.Empty;
        set
        {
            if (SceneObject is { } owner)
            {
                owner.Name = value;
            }
        }
    }

    public string Tag
    {
        get => SceneObject?.Tag ?? SceneObject.Untagged;
        set
        {
            if (SceneObject is { } owner)
            {
                owner.Tag = value;
            }
        }
    }

    /// <summary>Disabled components keep their routines but receive no enable-dependent callbacks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (SceneObject is null || IsDestroyed || !Created || !SceneObject.ActiveInHierarchy)
            {
                return;
            }

            if (value)
            {
                BecomeLive();
            }
            else
            {
                LeaveLive();
            }
        }
    }

    public bool IsActiveAndEnabled => Live && !IsDestroyed;

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal bool Live { get; set; }

    internal bool StartPending { get; set; }

    internal bool InCallbackLists { get; set; }

    internal CallbackKinds Kinds { get; set; }

    internal List<Routine>? Routines { get; set; }

    internal EngineRuntime? Runtime { get; set; }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public T? GetComponent<T>()
        where T : class => SceneObject?.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject?.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => SceneObject?.GetComponentInParent<T>(includeInactive);

    public List<T> GetComponents<T>()
        where T : class => SceneObject?.GetComponents<T>() ?? new List<T>();

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject?.GetComponentsInChildren<T>(includeInactive) ?? new List<T>();

    public Component? GetComponent(Type type) => SceneObject?.GetComponent(type);

    public Component[] GetComponents(Type type) => SceneObject?.GetComponents(type) ?? [];

    public Component? GetComponentInChildren(Type type, bool includeInactive = false) =>
        SceneObject?.GetComponentInChildren(type, includeInactive);

    public Component? GetComponentInParent(Type type, bool includeInactive = false) =>
        SceneObject?.GetComponentInParent(type, includeInactive);

    public Component[] GetComponentsInChildren(Type type, bool includeInactive = false) =>
        SceneObject?.GetComponentsInChildren(type, includeInactive) ?? [];

    /// <summary>Starts a routine on this component; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (SceneObject is null || Runtime is null || IsDestroyed)
        {
            throw new InvalidOperationException("Routines run only on a component attached to a live scene object.");
        }

        if (!SceneObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException("Cannot start a routine on the inactive scene object \"" + SceneObject.Name + "\".");
        }

        return Runtime.Routines.Start(this, routine);
    }

    /// <summary>Stops one routine of this component; null or an ended routine: nothing.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this))
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines()
    {
        if (Routines is not { Count: > 0 } list)
        {
            return;
        }

        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i < list.Count)
            {
                list[i].Stop();
            }
        }
    }

    /// <summary>
    /// Copies this component's state onto <paramref name="copy"/>, a fresh component of the same
    /// type that <see cref="SceneObject.Instantiate"/> made on the copied object. It runs after
    /// every object and component of the copy exists and before any of them is created or enabled.
    /// The default copies the public fields and the public read-write auto-properties of the
    /// component's classes (not those marked [NonSerialized]): references to scene objects and
    /// components inside the copied hierarchy are pointed at their copies, others are kept;
    /// arrays, lists, dictionaries and [Serializable] classes are copied deeply; materials,
    /// meshes, textures, delegates and other references are shared. Private state is left at its
    /// constructor value: a component that must carry it over overrides this and calls the base.
    /// </summary>
    protected internal virtual void CopyTo(Component copy, InstanceRemap remap) => ComponentCopier.CopyFields(this, copy, remap);

    protected virtual void OnCreate()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnFixedStep()
    {
    }

    protected virtual void OnFrame()
    {
    }

    protected virtual void OnLateFrame()
    {
    }

    protected virtual void OnGui()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    // The loop calls the protected callbacks through these, so every assembly overrides them the same way.
    internal void CallCreate() => OnCreate();

    internal void CallEnable() => OnEnable();

    internal void CallStart() => OnStart();

    internal void CallFixedStep() => OnFixedStep();

    internal void CallFrame() => OnFrame();

    internal void CallLateFrame() => OnLateFrame();

    internal void CallGui() => OnGui();

    internal void CallDisable() => OnDisable();

    internal void CallDestroy() => OnDestroy();

    internal void CallApplicationQuit() => OnApplicationQuit();

    /// <summary>The owner became active in the hierarchy (or this component was just added to an active owner).</summary>
    internal void Activate()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (!Created)
        {
            Created = true;
            Invoke.Safely(this, static c => c.CallCreate());
            if (IsDestroyed || SceneObject is null || !SceneObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (enabled)
        {
            BecomeLive();
        }
    }

    /// <summary>The owner left the hierarchy's active part.</summary>
    internal void Deactivate()
    {
        if (Live)
        {
            LeaveLive();
        }

        StopAllRoutines();
    }

    private void BecomeLive()
    {
        if (Live || Runtime is null)
        {
            return;
        }

        Live = true;
        if (Started)
        {
            Runtime.Scene.JoinCallbackLists(this);
        }
        else
        {
            Runtime.Scene.ScheduleStart(this);
        }

        Invoke.Safely(this, static c => c.CallEnable());
    }

    private void LeaveLive()
    {
        Live = false;
        Runtime?.Scene.LeaveCallbackLists(this);
        Invoke.Safely(this, static c => c.CallDisable());
    }
}

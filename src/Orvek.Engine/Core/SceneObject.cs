namespace Orvek.Engine.Core;

/// <summary>A node of the scene: a name, an active flag, a layer, a tag, a transform and components.</summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";
    public const string MainCameraTag = "MainCamera";

    private readonly List<Component> components = new(2);
    private System.Collections.ObjectModel.ReadOnlyCollection<Component>? componentView;
    private bool activeSelf = true;
    private int layer;
    private string tag = Untagged;

    public SceneObject(string name = "New Object")
        : this(EngineRuntime.Current, name)
    {
    }

    internal SceneObject(EngineRuntime runtime, string name)
    {
        Runtime = runtime;
        Name = name ?? string.Empty;
        Transform = new Transform();
        AttachComponent(Transform);
        runtime.Scene.AddRoot(this);
    }

    public Transform Transform { get; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed)
            {
                return false;
            }

            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject!.activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            }

            layer = value;
        }
    }

    public string Tag
    {
        get => tag;
        set => tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>Components in order of addition; the transform comes first. A read-only view: nothing adds through it.</summary>
    public IReadOnlyList<Component> Components => componentView ??= components.AsReadOnly();

    internal bool KeptAcrossLoads { get; set; }

    internal EngineRuntime Runtime { get; }

    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    /// <summary>
    /// Finds an active object by name, or by slash path ("Game/MosaicMap") whose last part is the
    /// object and whose earlier parts are its nearest ancestors; a leading slash anchors at a root.
    /// </summary>
    public static SceneObject? Find(string path) => EngineRuntime.Current.Scene.Find(path);

    /// <summary>First active object carrying the tag, in hierarchy order.</summary>
    public static SceneObject? FindWithTag(string tag) => EngineRuntime.Current.Scene.FindWithTag(tag);

    /// <summary>
    /// Copies <paramref name="original"/> with its whole hierarchy: names (the copy's root gets
    /// "(Clone)" appended), active flags, layers, tags, transforms and components with their state
    /// (see <see cref="Component.CopyTo"/>). Without a parent the copy stands where the original
    /// stands in the world; under a parent it keeps the original's local values unless
    /// <paramref name="worldPositionStays"/> is set. The copy's components are created and enabled
    /// only once the whole copy is built; the original is not touched.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        if (!IsAlive(original))
        {
            throw new ArgumentException("The object to instantiate is null or has been destroyed.", nameof(original));
        }

        if (parent is not null && !IsAlive(parent))
        {
            throw new ArgumentException("The parent to instantiate under has been destroyed.", nameof(parent));
        }

        var remap = new InstanceRemap();
        var pairs = new List<(Component Source, Component Copy)>();
        SceneObject? copy = null;
        try
        {
            copy = CopyTree(original, null, remap, pairs, root => copy = root);
        }
        catch
        {
            // A component that cannot be made (no parameterless constructor) leaves no half copy behind.
            DestroyImmediate(copy);
            throw;
        }

        copy.Name = original.Name + "(Clone)";

        foreach (var (source, target) in pairs)
        {
            try
            {
                source.CopyTo(target, remap);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }

        var from = original.Transform;
        var to = copy.Transform;
        if (parent is null || worldPositionStays)
        {
            to.LocalPosition = from.Position;
            to.LocalRotation = from.Rotation;
            to.LocalScale = from.LossyScale;
            to.SetParent(parent, true);
        }
        else
        {
            to.SetParent(parent, false);
        }

        if (original.activeSelf)
        {
            copy.SetActive(true);
        }

        return copy;
    }

    /// <summary>Builds an inactive copy of the subtree; components are added but not created.</summary>
    private static SceneObject CopyTree(SceneObject source, Transform? parent, InstanceRemap remap, List<(Component, Component)> pairs, Action<SceneObject>? madeRoot = null)
    {
        var copy = new SceneObject(source.Runtime, source.Name) { activeSelf = false };
        madeRoot?.Invoke(copy);
        remap.Pair(source, copy);
        remap.Pair(source.Transform, copy.Transform);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, false);
            copy.activeSelf = source.activeSelf;
        }

        copy.layer = source.layer;
        copy.tag = source.tag;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;

        foreach (var component in source.components)
        {
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            var twin = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            twin.Enabled = component.Enabled;
            copy.AttachComponent(twin);
            remap.Pair(component, twin);
            pairs.Add((component, twin));
        }

        foreach (var child in source.Transform.ChildList)
        {
            CopyTree(child.SceneObject!, copy.Transform, remap, pairs);
        }

        return copy;
    }

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive == isActive)
        {
            return;
        }

        if (isActive)
        {
            Runtime.Scene.ActivateTree(this);
        }
        else
        {
            Runtime.Scene.DeactivateTree(this);
        }
    }

    /// <summary>Adds a component; its creation step runs inside this call when the object is active.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException("Not a concrete component type: " + type.FullName, nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        AddComponent(component);
        return component;
    }

    private void AddComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException("Cannot add a component to a destroyed scene object.");
        }

        if (component is Transform)
        {
            throw new InvalidOperationException("A scene object has exactly one transform.");
        }

        AttachComponent(component);
        if (ActiveInHierarchy)
        {
            component.Activate();
        }
    }

    private void AttachComponent(Component component)
    {
        component.SceneObject = this;
        component.Runtime = Runtime;
        component.Kinds = CallbackKindsOf.Get(component.GetType());
        components.Add(component);
    }

    internal void DetachComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var result = new List<T>();
        CollectOwn(result);
        return result;
    }

    /// <summary>The live components that are of <paramref name="type"/> (or derive from it), in order of addition.</summary>
    public Component[] GetComponents(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var result = new List<Component>();
        CollectOwn(result, type);
        return result.ToArray();
    }

    /// <summary>Self first, then children depth-first; inactive objects are skipped unless asked for.</summary>
    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        return FindInChildren(type, includeInactive);
    }

    // Below the first object only each one's own switch is asked: its parents were passed on the
    // way down, and asking the whole chain again at every level made deep rigs cost depth squared.
    private Component? FindInChildren(Type type, bool includeInactive)
    {
        if (GetComponent(type) is { } own)
        {
            return own;
        }

        foreach (var child in Transform.ChildList)
        {
            var so = child.SceneObject!;
            if ((includeInactive || (so.activeSelf && !so.IsDestroyed)) && so.FindInChildren(type, includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Self first, then each ancestor toward the root.</summary>
    public Component? GetComponentInParent(Type type, bool includeInactive = false)
    {
        ArgumentNullException.ThrowIfNull(type);
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject!;
            if ((includeInactive || so.ActiveInHierarchy) && so.GetComponent(type) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public Component[] GetComponentsInChildren(Type type, bool includeInactive = false)
    {
        ArgumentNullException.ThrowIfNull(type);
        var result = new List<Component>();
        if (includeInactive || ActiveInHierarchy)
        {
            CollectInChildren(result, type, includeInactive);
        }

        return result.ToArray();
    }

    /// <summary>Self first, then children depth-first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        return FindInChildren<T>(includeInactive);
    }

    private T? FindInChildren<T>(bool includeInactive)
        where T : class
    {
        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        foreach (var child in Transform.ChildList)
        {
            var so = child.SceneObject!;
            if ((includeInactive || (so.activeSelf && !so.IsDestroyed)) && so.FindInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Self first, then each ancestor toward the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject!;
            if ((includeInactive || so.ActiveInHierarchy) && so.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(result, includeInactive);
        return result;
    }

    /// <summary>The same search into a list the caller keeps (it is cleared first), for per-frame use without allocation.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (includeInactive || ActiveInHierarchy)
        {
            CollectInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject!;
            if (includeInactive || so.ActiveInHierarchy)
            {
                so.CollectOwn(result);
            }
        }

        return result;
    }

    private void CollectOwn<T>(List<T> result)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                result.Add(match);
            }
        }
    }

    private void CollectOwn(List<Component> result, Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                result.Add(c);
            }
        }
    }

    private void CollectInChildren(List<Component> result, Type type, bool includeInactive)
    {
        CollectOwn(result, type);
        foreach (var child in Transform.ChildList)
        {
            var so = child.SceneObject!;
            if (includeInactive || so.activeSelf)
            {
                so.CollectInChildren(result, type, includeInactive);
            }
        }
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive)
        where T : class
    {
        CollectOwn(result);
        foreach (var child in Transform.ChildList)
        {
            var so = child.SceneObject!;
            if (includeInactive || so.activeSelf)
            {
                so.CollectInChildren(result, includeInactive);
            }
        }
    }
}

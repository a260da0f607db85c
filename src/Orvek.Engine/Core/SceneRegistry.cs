/*
 * Holds the roots of the object tree and takes components through activation, start, loop
 * callbacks and destruction. ScheduleStart queues a component, and RunPendingStarts puts it on the
 * callback lists just before its start step. Destruction is either queued by DestroyLater for
 * RunPendingDestroys or done at once by DestroyNow; for a whole object, disable steps come first,
 * then destroy callbacks, then unlinking and marking. Callbacks can change the scene in mid-walk,
 * so queues are swapped in pairs and state is checked again between steps. Lookups go depth-first
 * through active objects.
 */
namespace Orvek.Engine.Core;

/// <summary>
/// The scene of one engine instance: root objects in order, the loop's callback lists, components
/// waiting for their first frame and objects waiting for the end-of-frame destroy.
/// </summary>
internal sealed class SceneRegistry
{
    /// <summary>The callback kinds that have a list, in the order components join them.</summary>
    private static readonly CallbackKinds[] ListedKinds = [CallbackKinds.FixedStep, CallbackKinds.Frame, CallbackKinds.LateFrame, CallbackKinds.Gui];

    private readonly List<SceneObject> roots = new();
    /// <summary>
    /// Swapped with startBatch on each pass, so a start scheduled by a running start step lands
    /// here and waits for the next call.
    /// </summary>
    private List<Component> pendingStarts = new();
    private List<Component> startBatch = new();
    private List<EngineObject> pendingDestroys = new();
    private List<EngineObject> destroyBatch = new();

    public CallbackList FixedStep { get; } = new();

    public CallbackList Frame { get; } = new();

    public CallbackList LateFrame { get; } = new();

    public CallbackList Gui { get; } = new();

    public string ActiveSceneName { get; set; } = "Main";

    /// <summary>
    /// This is the live list, not a copy: a foreach over it throws if a root is added or removed
    /// meanwhile.
    /// </summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    public int PendingDestroyCount => pendingDestroys.Count;

    public void AddRoot(SceneObject obj) => roots.Add(obj);

    public void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    public int RootIndex(SceneObject obj) => roots.IndexOf(obj);

    /// <summary>
    /// The index counts positions after the object has been taken out. With three roots, index 5 is
    /// clamped to 2, which is the end. An object that is not a root is left alone.
    /// </summary>
    public void MoveRoot(SceneObject obj, int index)
    {
        if (roots.Remove(obj))
        {
            roots.Insert(System.Math.Clamp(index, 0, roots.Count), obj);
        }
    }

    /// <summary>
    /// StartPending keeps a component from being queued twice; RunPendingStarts clears it when the
    /// component's turn comes.
    /// </summary>
    public void ScheduleStart(Component component)
    {
        if (!component.StartPending)
        {
            component.StartPending = true;
            pendingStarts.Add(component);
        }
    }

    /// <summary>Runs the start step of every component that became live before this frame began.</summary>
    public void RunPendingStarts()
    {
        if (pendingStarts.Count == 0)
        {
            return;
        }

        (startBatch, pendingStarts) = (pendingStarts, startBatch);
        var count = startBatch.Count;
        for (var i = 0; i < count; i++)
        {
            var c = startBatch[i];
            // Cleared before the checks, so a component skipped here because it is not live can be
            // queued again later.
            c.StartPending = false;
            if (c.Started || !c.Live || c.IsDestroyed)
            {
                continue;
            }

            // Both steps come before the start step so that a LeaveCallbackLists call made from
            // inside it finds the component listed. Joining afterwards would put a component back
            // on the lists after its own start step had taken it off.
            c.Started = true;
            JoinCallbackLists(c);
            Invoke.Safely(c, static x => x.CallStart());
        }

        startBatch.Clear();
    }

    /// <summary>
    /// A component joins one list per kind it has, so one with Frame and LateFrame is in two.
    /// InCallbackLists makes repeated calls harmless, and a component with no kinds never gets the
    /// flag.
    /// </summary>
    public void JoinCallbackLists(Component c)
    {
        if (c.InCallbackLists || c.Kinds == CallbackKinds.None)
        {
            return;
        }

        c.InCallbackLists = true;
        foreach (var kind in ListedKinds)
        {
            if ((c.Kinds & kind) != 0)
            {
                ListOf(kind).Add(c);
            }
        }
    }

    /// <summary>
    /// Removes by the same Kinds that were used for joining, so Kinds must not change while a
    /// component is listed.
    /// </summary>
    public void LeaveCallbackLists(Component c)
    {
        if (!c.InCallbackLists)
        {
            return;
        }

        c.InCallbackLists = false;
        foreach (var kind in ListedKinds)
        {
            if ((c.Kinds & kind) != 0)
            {
                ListOf(kind).Remove(c);
            }
        }
    }

    /// <summary>
    /// Gui is the fallback arm. A kind added to ListedKinds needs its own arm here, or its
    /// components would end up in the Gui list.
    /// </summary>
    private CallbackList ListOf(CallbackKinds kind) => kind switch
    {
        CallbackKinds.FixedStep => FixedStep,
        CallbackKinds.Frame => Frame,
        CallbackKinds.LateFrame => LateFrame,
        _ => Gui,
    };

    /// <summary>Runs creation and enable steps down a subtree that has just become active.</summary>
    public void ActivateTree(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // Asked again before each component because an earlier one's callback may have
            // switched the object off or destroyed it. The walk then ends, children included.
            if (!obj.ActiveInHierarchy)
            {
                return;
            }

            components[i].Activate();
        }

        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject!;
            // A child whose own switch is off stays inactive when its parent becomes active, and
            // so does everything below it.
            if (child.ActiveSelf && obj.ActiveInHierarchy)
            {
                ActivateTree(child);
            }
        }
    }

    /// <summary>Runs disable steps down a subtree that has just left the active hierarchy.</summary>
    public void DeactivateTree(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            components[i].Deactivate();
        }

        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject!;
            // A child that is switched off was already outside the active hierarchy, so its
            // subtree has nothing to disable.
            if (child.ActiveSelf)
            {
                DeactivateTree(child);
            }
        }
    }

    /// <summary>
    /// The object stays alive and usable until RunPendingDestroys; DestroyPending keeps it from
    /// being queued twice.
    /// </summary>
    public void DestroyLater(EngineObject obj)
    {
        if (!obj.DestroyPending)
        {
            obj.DestroyPending = true;
            pendingDestroys.Add(obj);
        }
    }

    /// <summary>Carries out the deferred destroys; destroys requested meanwhile are carried out too.</summary>
    public void RunPendingDestroys()
    {
        // If destroying A makes a callback queue B, B goes into the other list and is handled in
        // the next round. After 16 rounds the rest waits for the next call, so callbacks that keep
        // queuing destroys cannot hold up the frame forever.
        for (var round = 0; round < 16 && pendingDestroys.Count > 0; round++)
        {
            (destroyBatch, pendingDestroys) = (pendingDestroys, destroyBatch);
            for (var i = 0; i < destroyBatch.Count; i++)
            {
                var obj = destroyBatch[i];
                obj.DestroyPending = false;
                // An object may have been destroyed since it was queued, for example along with
                // its parent earlier in this batch.
                if (EngineObject.IsAlive(obj))
                {
                    DestroyNow(obj);
                }
            }

            destroyBatch.Clear();
        }
    }

    /// <summary>
    /// The Transform case must come before Component, which it derives from. It only logs, leaving
    /// the transform alive. Objects that are neither components nor scene objects have no callbacks
    /// or links to undo here, so they are just marked.
    /// </summary>
    public void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case Transform:
                EngineLog.Error("A transform cannot be destroyed on its own; destroy its scene object instead.");
                break;
            case Component component:
                DestroyComponent(component);
                break;
            case SceneObject sceneObject:
                DestroyObject(sceneObject);
                break;
            default:
                obj.IsDestroyed = true;
                break;
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        c.Deactivate();
        // Deactivate may run a callback that destroys this same component, hence the second check.
        // A component that was never created gets no destroy callback.
        if (c.Created && !c.IsDestroyed)
        {
            Invoke.Safely(c, static x => x.CallDestroy());
        }

        LeaveCallbackLists(c);
        c.StopAllRoutines();
        c.IsDestroyed = true;
        c.SceneObject?.DetachComponent(c);
    }

    /// <summary>
    /// The order matters: the subtree stays linked and unmarked while callbacks run, because
    /// GetComponent skips destroyed components and ActiveInHierarchy is false on a destroyed
    /// object. Marking first would hide siblings from the callbacks.
    /// </summary>
    private void DestroyObject(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        if (obj.ActiveInHierarchy)
        {
            DeactivateTree(obj);
        }

        RunDestroyCallbacks(obj);
        if (obj.Transform.Parent is null)
        {
            RemoveRoot(obj);
        }
        else
        {
            obj.Transform.DetachFromParentForDestroy();
        }

        MarkDestroyed(obj);
    }

    /// <summary>
    /// Visits parents before children and, unlike DeactivateTree, enters switched-off children too,
    /// since their components may have been created earlier.
    /// </summary>
    private void RunDestroyCallbacks(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Created && !c.IsDestroyed && c is not Transform)
            {
                Invoke.Safely(c, static x => x.CallDestroy());
            }

            // Done for each component, created or not, so that nothing in the subtree stays on a
            // callback list or keeps a routine running.
            LeaveCallbackLists(c);
            c.StopAllRoutines();
        }

        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            RunDestroyCallbacks(children[i].SceneObject!);
        }
    }

    /// <summary>
    /// Sets flags only and runs no callbacks. Child links are left in place, so the whole subtree
    /// can be reached from the object.
    /// </summary>
    private static void MarkDestroyed(SceneObject obj)
    {
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            MarkDestroyed(children[i].SceneObject!);
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            components[i].IsDestroyed = true;
        }

        obj.IsDestroyed = true;
    }

    /// <summary>Destroys every object, kept ones included.</summary>
    public void DestroyAll()
    {
        // Iterates over a copy because DestroyObject removes from roots. The alive check covers a
        // root destroyed by an earlier root's callback.
        foreach (var root in roots.ToArray())
        {
            if (EngineObject.IsAlive(root))
            {
                DestroyObject(root);
            }
        }
    }

    /// <summary>Destroys every root object that is not kept across scene loads.</summary>
    public void LoadScene(string name)
    {
        var snapshot = roots.ToArray();
        foreach (var root in snapshot)
        {
            if (!root.KeptAcrossLoads && EngineObject.IsAlive(root))
            {
                DestroyObject(root);
            }
        }

        // Set last, so callbacks that run during the unload still read the old scene name.
        ActiveSceneName = name;
    }

    /// <summary>
    /// Empty parts are dropped, so "A//B" equals "A/B", while "" and "/" have no parts and give
    /// null. Names are compared exactly, including case.
    /// </summary>
    public SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var anchored = path.StartsWith('/');
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return null;
        }

        foreach (var root in roots)
        {
            if (root.ActiveSelf && FindIn(root, parts, anchored) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Checks the object before its children, so the first match in hierarchy order wins. When the
    /// name fits but the ancestors do not, the search goes on below it.
    /// </summary>
    private static SceneObject? FindIn(SceneObject obj, string[] parts, bool anchored)
    {
        if (obj.Name == parts[^1] && MatchesAncestors(obj, parts, anchored))
        {
            return obj;
        }

        foreach (var child in obj.Transform.ChildList)
        {
            var so = child.SceneObject!;
            if (so.ActiveSelf && FindIn(so, parts, anchored) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// For "/Game/Map" the parts are Game and Map: the object is already known to be called Map,
    /// its parent must be called Game, and that parent must be a root. For "/Map" the loop does not
    /// run, so the object itself must be a root.
    /// </summary>
    private static bool MatchesAncestors(SceneObject obj, string[] parts, bool anchored)
    {
        var t = obj.Transform;
        for (var i = parts.Length - 2; i >= 0; i--)
        {
            t = t.Parent;
            if (t is null || t.SceneObject!.Name != parts[i])
            {
                return false;
            }
        }

        return !anchored || t.Parent is null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in roots)
        {
            if (root.ActiveSelf && FindTagIn(root, tag) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Callers descend only through objects whose own switch is on, so what is reached is active in
    /// the hierarchy without asking the whole parent chain.
    /// </summary>
    private static SceneObject? FindTagIn(SceneObject obj, string tag)
    {
        if (obj.CompareTag(tag))
        {
            return obj;
        }

        foreach (var child in obj.Transform.ChildList)
        {
            var so = child.SceneObject!;
            if (so.ActiveSelf && FindTagIn(so, tag) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every live component in the scene, depth-first; used for rare broadcasts such as quit.</summary>
    public List<Component> CollectLiveComponents()
    {
        // Gathered in full before it is returned, so the caller can run callbacks that change the
        // scene while going through the list.
        var result = new List<Component>();
        foreach (var root in roots.ToArray())
        {
            Collect(root, result);
        }

        return result;
    }

    private static void Collect(SceneObject obj, List<Component> result)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in obj.Components)
        {
            // Enabled is not consulted: a created component that is now disabled is still listed
            // if its object is active.
            if (c.Created && !c.IsDestroyed)
            {
                result.Add(c);
            }
        }

        foreach (var child in obj.Transform.ChildList)
        {
            Collect(child.SceneObject!, result);
        }
    }
}

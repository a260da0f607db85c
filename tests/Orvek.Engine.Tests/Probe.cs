/*
 * Journals engine callbacks as "label.callback" entries, in a list that several probes may share,
 * so their relative order can be compared. AddTo parks the settings in a static slot, and the
 * constructor that AddComponent runs picks them up.
 */
using Orvek.Engine.Core;

namespace Orvek.Engine.Tests;

/// <summary>A component that writes every callback it receives into a shared journal.</summary>
internal class Probe : Component
{
    /// <summary>
    /// Holds the settings for the next probe built on this thread. The constructor empties it, so a
    /// probe added later without AddTo gets the defaults.
    /// </summary>
    [ThreadStatic]
    private static (List<string> Journal, string Label, Action<Probe, string>? OnCallback)? next;

    public Probe()
    {
        if (next is { } n)
        {
            Journal = n.Journal;
            Label = n.Label;
            OnCallback = n.OnCallback;
            next = null;
        }
    }

    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "p";

    /// <summary>Adds a probe whose creation callbacks already land in <paramref name="journal"/>.</summary>
    public static T AddTo<T>(SceneObject obj, List<string> journal, string label, Action<Probe, string>? onCallback = null)
        where T : Probe, new()
    {
        // Must come before AddComponent, since properties set on the returned probe would miss the
        // callbacks raised while it is being added.
        next = (journal, label, onCallback);
        return obj.AddComponent<T>();
    }

    public static Probe AddTo(SceneObject obj, List<string> journal, string label, Action<Probe, string>? onCallback = null) =>
        AddTo<Probe>(obj, journal, label, onCallback);

    public Action<Probe, string>? OnCallback { get; set; }

    protected override void OnCreate() => Note("create");

    protected override void OnEnable() => Note("enable");

    protected override void OnStart() => Note("start");

    protected override void OnFixedStep() => Note("fixed");

    protected override void OnFrame() => Note("frame");

    protected override void OnLateFrame() => Note("late");

    protected override void OnGui() => Note("gui");

    protected override void OnDisable() => Note("disable");

    protected override void OnDestroy() => Note("destroy");

    protected override void OnApplicationQuit() => Note("quit");

    private void Note(string callback)
    {
        // The entry is written before the hook runs, so whatever the hook triggers is journalled
        // after it.
        Journal.Add(Label + "." + callback);
        OnCallback?.Invoke(this, callback);
    }
}

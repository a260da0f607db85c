namespace Orvek.Engine.Animation;

/// <summary>A named animation with its length and the events it raises while it plays.</summary>
public sealed class AnimationClip(string name, float length, bool loop = false, params ClipEvent[] events)
{
    public string name { get; } = name;

    /// <summary>Seconds the clip plays at normal speed.</summary>
    public float length { get; } = length;

    /// <summary>A looping clip raises its events again on every cycle; a clip that does not loop, once.</summary>
    public bool isLooping { get; } = loop;

    /// <summary>Events in authored order; each names a method of the animated object's components.</summary>
    public ClipEvent[] events { get; } = events ?? [];
}

using Orvek.Engine.Models;

namespace Orvek.Engine.Animation;

/// <summary>
/// A named animation with its length and the events it raises while it plays; a clip of a model
/// also carries the key frames that move the model's nodes.
/// </summary>
public sealed class AnimationClip(string name, float length, bool loop = false, params ClipEvent[] events)
{
    /// <summary>A model's clip: its name, length and key frames, with how it repeats and the events it raises.</summary>
    public AnimationClip(ModelClip curves, bool loop = true, params ClipEvent[] events)
        : this(curves.Name, curves.Length, loop, events)
    {
        Curves = curves;
    }

    public string name { get; } = name;

    /// <summary>Seconds the clip plays at normal speed.</summary>
    public float length { get; } = length;

    /// <summary>A looping clip raises its events again on every cycle; a clip that does not loop, once.</summary>
    public bool isLooping { get; } = loop;

    /// <summary>Events in authored order; each names a method of the animated object's components.</summary>
    public ClipEvent[] events { get; } = events ?? [];

    /// <summary>The key frames that pose a model, or null for a clip that only keeps time.</summary>
    public ModelClip? Curves { get; }
}

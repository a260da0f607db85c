namespace Orvek.Engine.Animation;

/// <summary>A named animation with its length; what an animator's controller lists.</summary>
public sealed class AnimationClip(string name, float length)
{
    public string name { get; } = name;

    /// <summary>Seconds the clip plays at normal speed.</summary>
    public float length { get; } = length;
}

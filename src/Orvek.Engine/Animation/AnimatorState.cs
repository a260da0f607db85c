namespace Orvek.Engine.Animation;

/// <summary>One state of a controller's base layer: a name, the clip it plays and its own speed.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? motion = null, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.motion = motion;
        this.speed = speed;
    }

    public string name { get; }

    /// <summary>The hash animators identify the state by.</summary>
    public int nameHash { get; }

    public AnimationClip? motion { get; }

    public float speed { get; }

    /// <summary>Seconds of one cycle at speed 1; a state without a clip counts as one second long.</summary>
    internal float Length => motion is { length: > 0f } clip ? clip.length : 1f;
}

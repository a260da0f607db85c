namespace Orvek.Engine.Animation;

/// <summary>What an animator reports about the state one of its layers is in.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int shortNameHash, float normalizedTime, float length, float speed, float speedMultiplier)
    {
        this.shortNameHash = shortNameHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.speedMultiplier = speedMultiplier;
    }

    /// <summary>0 when the animator has no state.</summary>
    public int shortNameHash { get; }

    /// <summary>Cycles played: the integer part counts completed loops, the fraction the progress in this one.</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds of one cycle at speed 1.</summary>
    public float length { get; }

    /// <summary>The state's own speed.</summary>
    public float speed { get; }

    /// <summary>The animator's playback speed at the moment of asking.</summary>
    public float speedMultiplier { get; }

    public bool IsName(string name) => shortNameHash != 0 && Animator.StringToHash(name) == shortNameHash;
}

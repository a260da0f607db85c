namespace Orvek.Engine.Animation;

/// <summary>The clips an animator can play, in the order they were authored (entries may be missing).</summary>
public sealed class AnimatorController(params AnimationClip?[] clips)
{
    public AnimationClip?[] animationClips { get; } = clips;
}

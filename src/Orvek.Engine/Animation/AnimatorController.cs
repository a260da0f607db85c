namespace Orvek.Engine.Animation;

/// <summary>
/// The clips an animator can play, in the order they were authored (entries may be missing), and
/// the states of its base layer; the first state added is where an animator starts.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimationClip?> clips;
    private readonly List<AnimatorState> stateList = new();
    private AnimationClip?[]? clipArray;

    public AnimatorController(params AnimationClip?[] clips)
    {
        this.clips = new List<AnimationClip?>(clips ?? []);
    }

    public AnimationClip?[] animationClips => clipArray ??= clips.ToArray();

    /// <summary>The base layer's states in the order they were added.</summary>
    public IReadOnlyList<AnimatorState> states => stateList;

    public AnimatorState? defaultState => stateList.Count > 0 ? stateList[0] : null;

    /// <summary>Adds a state to the base layer; its clip joins the clip list unless already listed.</summary>
    public AnimatorState AddState(string name, AnimationClip? motion = null, float speed = 1f)
    {
        var state = new AnimatorState(name, motion, speed);
        if (FindState(state.nameHash) is not null)
        {
            throw new ArgumentException("The base layer already has a state named \"" + name + "\".", nameof(name));
        }

        stateList.Add(state);
        if (motion is not null && !clips.Contains(motion))
        {
            clips.Add(motion);
            clipArray = null;
        }

        return state;
    }

    public AnimatorState? FindState(int nameHash)
    {
        foreach (var state in stateList)
        {
            if (state.nameHash == nameHash)
            {
                return state;
            }
        }

        return null;
    }
}

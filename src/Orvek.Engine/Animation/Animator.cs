using System.Text;
using Orvek.Engine.Core;

namespace Orvek.Engine.Animation;

/// <summary>
/// Plays a model's animations on the base layer (layer 0) of its controller: one state at a time,
/// or two while it cross-fades from one to the next. Time advances by scaled frame time times its
/// playback speed and the state's speed; the clips' key frames pose the transforms below the
/// motion root (the animated object, or the model it was built over), blended by the fade's
/// progress; the events of each playing clip are raised on the animated object's components as
/// their times are passed, for both clips while a fade runs.
/// </summary>
public sealed class Animator : Component
{
    // Cycles a single long frame may replay events for; a stalled frame must not call thousands of times.
    private const int MaxCyclesPerFrame = 64;

    private AnimatorController? controller;
    private AnimatorState? current;
    private double stateSeconds;
    private bool atStateStart;
    private AnimatorState? next;
    private double nextSeconds;
    private bool atNextStart;
    private double fadeSeconds;
    private double fadeLength;
    private Transform? motionRoot;
    private PoseBinding? binding;

    /// <summary>None until content assigns one; assigning enters the controller's first state from its start.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            Enter(value?.defaultState, 0f);
        }
    }

    /// <summary>Playback speed multiplier of every state; 1 at creation.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>Where the clips' node paths start: this object unless the animator was built over a model elsewhere.</summary>
    public Transform? MotionRoot
    {
        get => motionRoot ?? Transform;
        set
        {
            motionRoot = value;
            binding = null;
        }
    }

    /// <summary>The engine's hash of a state's short name, by which states are identified.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            uint hash = 2166136261;
            foreach (var b in Encoding.UTF8.GetBytes(name))
            {
                hash = (hash ^ b) * 16777619;
            }

            return (int)hash;
        }
    }

    /// <summary>The state the layer is in; during a cross-fade, the state it fades from.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        CheckLayer(layerIndex);
        return Info(current, stateSeconds);
    }

    /// <summary>The state a cross-fade leads to; an empty record (hash 0) when no fade runs.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        CheckLayer(layerIndex);
        return Info(next, nextSeconds);
    }

    public bool IsInTransition(int layerIndex)
    {
        CheckLayer(layerIndex);
        return next is not null;
    }

    public bool HasState(int layerIndex, int stateID) =>
        layerIndex == 0 && controller?.FindState(stateID) is not null;

    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>
    /// Switches the base layer to the state at once, from <paramref name="normalizedTime"/> (from its
    /// start when omitted), ending any cross-fade. An unknown state is reported and changes nothing.
    /// </summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (Find(stateNameHash, layer, "Play") is not { } state)
        {
            return;
        }

        Enter(state, float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime);
        Pose();
    }

    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity, float normalizedTransitionTime = 0f) =>
        CrossFade(StringToHash(stateName), normalizedTransitionDuration, layer, normalizedTimeOffset, normalizedTransitionTime);

    /// <summary>
    /// Fades from the state playing now to another over <paramref name="normalizedTransitionDuration"/>
    /// of the playing state's length: both play on, the pose moves from the first to the second, and
    /// at the end the second is the state. The second starts at <paramref name="normalizedTimeOffset"/>
    /// of its length (its start when omitted), and the fade itself at
    /// <paramref name="normalizedTransitionTime"/> of its way. A fade that was running hands over:
    /// its target becomes the state faded from. With nothing playing, or no duration, this is
    /// <see cref="Play(int, int, float)"/>. An unknown state is reported and changes nothing.
    /// </summary>
    public void CrossFade(int stateHashName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity, float normalizedTransitionTime = 0f)
    {
        if (Find(stateHashName, layer, "CrossFade") is not { } state)
        {
            return;
        }

        var offset = float.IsNegativeInfinity(normalizedTimeOffset) ? 0f : normalizedTimeOffset;
        if (next is not null)
        {
            (current, stateSeconds, atStateStart) = (next, nextSeconds, atNextStart);
            next = null;
        }

        var length = current is null ? 0 : normalizedTransitionDuration * (double)current.Length;
        if (current is null || !(length > 0))
        {
            Enter(state, offset);
            Pose();
            return;
        }

        next = state;
        nextSeconds = (double)offset * state.Length;
        atNextStart = true;
        fadeLength = length;
        fadeSeconds = Math.Clamp(normalizedTransitionTime, 0f, 1f) * length;
        Pose();
    }

    protected override void OnFrame()
    {
        var state = current;
        if (state is null)
        {
            return;
        }

        var step = (double)Time.DeltaTime * speed;
        if (step > 0)
        {
            Advance(state, step * state.speed, isNext: false);
            if (next is { } target && ReferenceEquals(current, state) && !IsDestroyed)
            {
                Advance(target, step * target.speed, isNext: true);
                fadeSeconds += step;
                if (ReferenceEquals(next, target) && fadeSeconds >= fadeLength)
                {
                    (current, stateSeconds, atStateStart) = (target, nextSeconds, atNextStart);
                    next = null;
                }
            }
        }

        if (!IsDestroyed)
        {
            Pose();
        }
    }

    protected internal override void CopyTo(Component copy, InstanceRemap remap)
    {
        var c = (Animator)copy;
        c.speed = speed;
        c.motionRoot = remap.Map(motionRoot);
        c.runtimeAnimatorController = controller;
    }

    private AnimatorState? Find(int hash, int layer, string operation)
    {
        if (layer != -1)
        {
            CheckLayer(layer);
        }

        var state = controller?.FindState(hash);
        if (state is null)
        {
            EngineLog.Warning("Animator." + operation + ": the state " + hash.ToString(System.Globalization.CultureInfo.InvariantCulture) + " could not be found on \"" + Name + "\".");
        }

        return state;
    }

    private AnimatorStateInfo Info(AnimatorState? state, double seconds)
    {
        if (state is null)
        {
            return new AnimatorStateInfo(0, 0f, 0f, 1f, speed);
        }

        var length = state.Length;
        return new AnimatorStateInfo(state.nameHash, (float)(seconds / length), length, state.speed, speed);
    }

    private void Advance(AnimatorState state, double step, bool isNext)
    {
        if (!(step > 0))
        {
            return;
        }

        if (isNext)
        {
            var from = nextSeconds;
            var inclusive = atNextStart;
            nextSeconds += step;
            atNextStart = false;
            RaiseEvents(state, from, nextSeconds, inclusive, isNext);
        }
        else
        {
            var from = stateSeconds;
            var inclusive = atStateStart;
            stateSeconds += step;
            atStateStart = false;
            RaiseEvents(state, from, stateSeconds, inclusive, isNext);
        }
    }

    /// <summary>Poses the model's transforms from the clip (or the two clips of a fade) at their times.</summary>
    private void Pose()
    {
        var first = current?.motion?.Curves;
        var second = next?.motion?.Curves;
        if (first is null && second is null)
        {
            return;
        }

        if (MotionRoot is not { } root || !EngineObject.IsAlive(root))
        {
            return;
        }

        if (binding is null || !ReferenceEquals(binding.Root, root))
        {
            binding = new PoseBinding(root);
        }

        var weight = next is null ? 0f : (float)Math.Clamp(fadeSeconds / fadeLength, 0, 1);
        binding.Apply(first, ClipTime(current!, stateSeconds), second, next is null ? 0f : ClipTime(next, nextSeconds), weight);
    }

    private static float ClipTime(AnimatorState state, double seconds)
    {
        if (state.motion is not { } clip || clip.length <= 0)
        {
            return 0f;
        }

        return clip.isLooping ? (float)(seconds % clip.length) : (float)Math.Min(seconds, clip.length);
    }

    private static void CheckLayer(int layerIndex)
    {
        if (layerIndex != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(layerIndex), layerIndex, "Only the base layer (0) exists.");
        }
    }

    private void Enter(AnimatorState? state, float normalizedTime)
    {
        current = state;
        next = null;
        stateSeconds = state is null ? 0 : (double)normalizedTime * state.Length;
        atStateStart = true;
    }

    private void RaiseEvents(AnimatorState state, double from, double to, bool inclusive, bool isNext)
    {
        if (state.motion is not { events.Length: > 0 } clip)
        {
            return;
        }

        var length = state.Length;
        long firstCycle = clip.isLooping ? (long)Math.Floor(from / length) : 0;
        long lastCycle = clip.isLooping ? (long)Math.Floor(to / length) : 0;
        lastCycle = Math.Min(lastCycle, firstCycle + MaxCyclesPerFrame - 1);
        for (var cycle = firstCycle; cycle <= lastCycle; cycle++)
        {
            foreach (var clipEvent in clip.events)
            {
                var at = cycle * length + clipEvent.time;
                if ((inclusive ? at >= from : at > from) && at <= to)
                {
                    ClipEventDispatch.Send(this, clipEvent.functionName);

                    // A receiver may switch the state or destroy the object; the rest of this clip's events no longer apply.
                    if (!ReferenceEquals(isNext ? next : current, state) || IsDestroyed || SceneObject is null)
                    {
                        return;
                    }
                }
            }
        }
    }
}

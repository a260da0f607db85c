using System.Text;
using Orvek.Engine.Core;

namespace Orvek.Engine.Animation;

/// <summary>
/// Plays a model's animations: one state at a time on the base layer (layer 0) of its controller,
/// advanced by scaled frame time times its playback speed and the state's speed, raising the
/// events of the state's clip on the animated object's components as their times are passed.
/// </summary>
public sealed class Animator : Component
{
    // Cycles a single long frame may replay events for; a stalled frame must not call thousands of times.
    private const int MaxCyclesPerFrame = 64;

    private AnimatorController? controller;
    private AnimatorState? current;
    private double stateSeconds;
    private bool atStateStart;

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

    /// <summary>The state the layer is in; only the base layer (0) exists.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        CheckLayer(layerIndex);
        if (current is null)
        {
            return new AnimatorStateInfo(0, 0f, 0f, 1f, speed);
        }

        var length = current.Length;
        return new AnimatorStateInfo(current.nameHash, (float)(stateSeconds / length), length, current.speed, speed);
    }

    public bool HasState(int layerIndex, int stateID) =>
        layerIndex == 0 && controller?.FindState(stateID) is not null;

    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>
    /// Switches the base layer to the state at once, from <paramref name="normalizedTime"/> (from its
    /// start when omitted). An unknown state is reported and changes nothing.
    /// </summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (layer != -1)
        {
            CheckLayer(layer);
        }

        var state = controller?.FindState(stateNameHash);
        if (state is null)
        {
            EngineLog.Warning("Animator.Play: the state " + stateNameHash.ToString(System.Globalization.CultureInfo.InvariantCulture) + " could not be found on \"" + Name + "\".");
            return;
        }

        Enter(state, float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime);
    }

    protected override void OnFrame()
    {
        var state = current;
        if (state is null)
        {
            return;
        }

        var step = (double)Time.DeltaTime * speed * state.speed;
        if (!(step > 0))
        {
            return;
        }

        var from = stateSeconds;
        var inclusive = atStateStart;
        stateSeconds += step;
        atStateStart = false;
        RaiseEvents(state, from, stateSeconds, inclusive);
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
        stateSeconds = state is null ? 0 : (double)normalizedTime * state.Length;
        atStateStart = true;
    }

    private void RaiseEvents(AnimatorState state, double from, double to, bool inclusive)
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
                    if (!ReferenceEquals(current, state) || IsDestroyed || SceneObject is null)
                    {
                        return;
                    }
                }
            }
        }
    }
}

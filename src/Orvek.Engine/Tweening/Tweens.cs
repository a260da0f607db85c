using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Tweening;

/// <summary>
/// The tween library's entry: starts tweens on the current engine's <see cref="TweenRunner"/>,
/// which hooks itself into that engine's loop on first use. Tweens start playing at once, use
/// <see cref="Ease.OutQuad"/> unless told otherwise and are removed when they end.
/// </summary>
public static class Tweens
{
    private static readonly EngineLocal<TweenRunner> Runners = new(static r => new TweenRunner(r));
    private static TweenRunner? last;

    /// <summary>The runner of the current engine.</summary>
    public static TweenRunner Runner
    {
        get
        {
            var runtime = EngineRuntime.Current;
            var runner = last;
            if (runner is not null && ReferenceEquals(runner.Runtime, runtime))
            {
                return runner;
            }

            runner = Runners.For(runtime);
            last = runner;
            return runner;
        }
    }

    public static TweenHandle Float(float from, float to, float duration, Action<float>? update) => Runner.Float(from, to, duration, update);

    public static TweenHandle Vector(Vector3 from, Vector3 to, float duration, Action<Vector3>? update) => Runner.Vector(from, to, duration, update);

    public static TweenHandle Move(Transform? target, Vector3 to, float duration) => Runner.Move(target, to, duration);

    public static TweenHandle LocalMove(Transform? target, Vector3 to, float duration) => Runner.LocalMove(target, to, duration);

    public static TweenHandle LocalRotate(Transform? target, Vector3 toEuler, float duration) => Runner.LocalRotate(target, toEuler, duration);

    public static TweenHandle ShakePosition(Transform? target, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f,
        bool snapping = false, bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full) =>
        Runner.ShakePosition(target, duration, strength, vibrato, randomness, snapping, fadeOut, mode);

    public static TweenHandle ShakeRotation(Transform? target, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full) =>
        Runner.ShakeRotation(target, duration, strength, vibrato, randomness, fadeOut, mode);

    public static TweenHandle ShakeScale(Transform? target, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full) =>
        Runner.ShakeScale(target, duration, strength, vibrato, randomness, fadeOut, mode);

    /// <summary>Stops every tween bound to <paramref name="target"/>, optionally completing each first; null stops nothing.</summary>
    public static int Kill(object? target, bool complete = false) => Runner.Kill(target, complete);
}

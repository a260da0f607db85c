/*
 * Runs shake tweens frame by frame on a headless engine and checks how far they stray and where
 * they end. Each test gets a fresh engine and log capture, since xUnit builds a new instance per
 * test. Tests start shakes through the static Tweens calls, step the engine, then read the
 * transform, the runner's active count or the captured log.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Testing;
using Orvek.Engine.Tweening;

namespace Orvek.Engine.Tests.Tweening;

public sealed class ShakeTests : IDisposable
{
    private readonly HeadlessEngine engine = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        engine.Dispose();
    }

    [Theory]
    [InlineData(ShakeRandomness.Full, false, true)]
    [InlineData(ShakeRandomness.Harmonic, false, false)]
    [InlineData(ShakeRandomness.Full, true, true)]
    public void A_position_shake_stays_within_its_strength_moves_and_comes_back_exactly(ShakeRandomness mode, bool snapping, bool fadeOut)
    {
        // The fixed seed makes the shake repeatable, so the bound and the minimum excursion below
        // give the same result on each run.
        Tweens.Runner.Random = new Random(7);
        var t = new SceneObject("shaken").Transform;
        var origin = new Vector3(3f, -2f, 1f);
        t.LocalPosition = origin;
        Tweens.ShakePosition(t, 0.5f, 2f, 10, 90f, snapping, fadeOut, mode);

        var largest = 0f;
        for (var i = 0; i < 29; i++)
        {
            engine.Step();
            var offset = (t.LocalPosition - origin).magnitude;
            largest = MathF.Max(largest, offset);
            // The origin is whole, so snapping shifts each axis by at most 0.5 and can lengthen
            // the offset by about 0.87. A strength of 2 may thus reach 2.87, inside the 3.6
            // allowed; unsnapped, only float error is tolerated.
            Assert.True(offset <= 2f * (snapping ? 1.8f : 1.0001f), $"offset {offset} beyond the strength");
            if (snapping)
            {
                Assert.Equal(MathF.Round(t.LocalPosition.x), t.LocalPosition.x);
            }
        }

        Assert.True(largest > 0.5f);
        engine.Step(3);
        Assert.Equal(origin, t.LocalPosition);
        Assert.Equal(0, Tweens.Runner.ActiveCount);
    }

    [Fact]
    public void Rotation_and_scale_shakes_return_to_where_they_began()
    {
        var t = new SceneObject("shaken").Transform;
        t.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        t.LocalScale = new Vector3(2f, 2f, 2f);
        var rotation = t.LocalRotation;
        Tweens.ShakeRotation(t, 0.2f);
        Tweens.ShakeScale(t, 0.2f, 0.5f);

        engine.Step(4);
        Assert.True(Quaternion.Angle(rotation, t.LocalRotation) > 1f);
        engine.Step(10);

        // Rotation is compared by angle with a small tolerance, while scale must match exactly.
        Assert.True(Quaternion.Angle(rotation, t.LocalRotation) < 0.01f);
        Assert.Equal(new Vector3(2f, 2f, 2f), t.LocalScale);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_shake_without_duration_starts_nothing_and_warns(float duration)
    {
        var t = new SceneObject("still").Transform;
        var handle = Tweens.ShakePosition(t, duration);

        Assert.False(handle.IsActive);
        Assert.Equal(0, Tweens.Runner.ActiveCount);
        Assert.Contains(log.Entries, e => e.Severity == LogSeverity.Warning);
    }
}

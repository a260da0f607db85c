/*
 * Supplies stateless float helpers for clamping, interpolation, angle wrapping and tolerant
 * comparison; Lerp and Repeat rest on the clamps, and DeltaAngle on Repeat.
 */
namespace Orvek.Engine.Mathematics;

/// <summary>Single-precision helpers shared by the value types.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-5f;

    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Floor makes negatives wrap upward: -30 with length 360 gives 330. The clamp catches rounding
    /// that lands just outside the range.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>Signed shortest difference from <paramref name="current"/> to <paramref name="target"/> in degrees.</summary>
    public static float DeltaAngle(float current, float target)
    {
        var delta = Repeat(target - current, 360f);
        // From 10 to 350 the wrapped difference is 340, returned as -20; exactly 180 stays
        // positive.
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>
    /// The tolerance grows with the larger magnitude: near 1000 it is about 0.001.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}

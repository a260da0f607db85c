using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Models;

/// <summary>What a channel drives on its node.</summary>
public enum ChannelTarget
{
    Position,
    Rotation,
    Scale,
}

/// <summary>How a channel goes from one key to the next.</summary>
public enum ChannelInterpolation
{
    Linear,
    Step,

    /// <summary>Cubic Hermite; every key holds an in-tangent, the value and an out-tangent, in that order.</summary>
    CubicSpline,
}

/// <summary>Keys of one property of one node. Values are 4-vectors (w unused for positions and scales; x, y, z, w of a rotation).</summary>
public sealed class ModelChannel
{
    internal ModelChannel(string nodePath, ChannelTarget target, ChannelInterpolation interpolation, float[] times, Vector4[] values)
    {
        NodePath = nodePath;
        Target = target;
        Interpolation = interpolation;
        Times = times;
        Values = values;
    }

    public string NodePath { get; }

    public ChannelTarget Target { get; }

    public ChannelInterpolation Interpolation { get; }

    public float[] Times { get; }

    public Vector4[] Values { get; }

    /// <summary>The channel's value at <paramref name="time"/> seconds (held before the first key and after the last).</summary>
    public Vector4 Sample(float time)
    {
        var times = Times;
        var n = times.Length;
        var cubic = Interpolation == ChannelInterpolation.CubicSpline;
        if (n == 0)
        {
            return default;
        }

        if (time <= times[0] || n == 1)
        {
            return Key(0, cubic);
        }

        if (time >= times[n - 1])
        {
            return Key(n - 1, cubic);
        }

        // The last key at or before the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var span = times[hi] - times[lo];
        var t = span > 0 ? (time - times[lo]) / span : 0f;
        switch (Interpolation)
        {
            case ChannelInterpolation.Step:
                return Values[lo];
            case ChannelInterpolation.CubicSpline:
                var p0 = Values[lo * 3 + 1];
                var m0 = Values[lo * 3 + 2] * span;
                var p1 = Values[hi * 3 + 1];
                var m1 = Values[hi * 3] * span;
                float t2 = t * t, t3 = t2 * t;
                var v = p0 * (2 * t3 - 3 * t2 + 1) + m0 * (t3 - 2 * t2 + t) + p1 * (-2 * t3 + 3 * t2) + m1 * (t3 - t2);
                return Target == ChannelTarget.Rotation ? Normalised(v) : v;
            default:
                var a = Values[lo];
                var b = Values[hi];
                if (Target != ChannelTarget.Rotation)
                {
                    return a + (b - a) * t;
                }

                var q = Quaternion.Slerp(new Quaternion(a.x, a.y, a.z, a.w), new Quaternion(b.x, b.y, b.z, b.w), t);
                return new Vector4(q.x, q.y, q.z, q.w);
        }
    }

    private Vector4 Key(int index, bool cubic) => Values[cubic ? index * 3 + 1 : index];

    private static Vector4 Normalised(Vector4 v)
    {
        var length = MathF.Sqrt(v.x * v.x + v.y * v.y + v.z * v.z + v.w * v.w);
        return length > 0 ? v * (1f / length) : new Vector4(0, 0, 0, 1);
    }
}

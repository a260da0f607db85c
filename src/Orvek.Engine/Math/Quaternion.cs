/*
 * Represents rotations as four floats and converts them to and from axis-angle, Euler angles and
 * basis vectors. Euler multiplies three AngleAxis turns, and ToEuler undoes that by reading matrix
 * entries; LookRotation builds perpendicular axes and leaves the conversion to FromBasis. The
 * constructor checks nothing, so a value need not have unit length. Normalize restores it, while
 * Slerp, == and rotating a vector take it for granted.
 */
using System.Globalization;

namespace Orvek.Engine.Mathematics;

/// <summary>
/// Rotation as a unit quaternion. Euler angles are degrees applied about z, then x, then y;
/// a positive angle about y turns +z toward +x and a positive angle about x tilts +z downward.
/// </summary>
public struct Quaternion : IEquatable<Quaternion>
{
    public float x;
    public float y;
    public float z;
    public float w;

    public Quaternion(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    public readonly Vector3 eulerAngles => ToEuler(this);

    public readonly Quaternion normalized => Normalize(this);

    /// <summary>
    /// A quaternion uses half the angle: 90 degrees about +y gives (0, 0.7071, 0, 0.7071). An axis
    /// that normalizes to zero gives no direction to turn about, so the result is identity.
    /// </summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        axis = axis.normalized;
        if (axis.sqrMagnitude == 0f)
        {
            return identity;
        }

        var half = degrees * Mathf.Deg2Rad * 0.5f;
        var s = MathF.Sin(half);
        return new Quaternion(axis.x * s, axis.y * s, axis.z * s, MathF.Cos(half));
    }

    /// <summary>
    /// The rightmost factor acts first, so z is applied before x and x before y; ToEuler relies on
    /// this order.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z) =>
        AngleAxis(y, Vector3.up) * AngleAxis(x, Vector3.right) * AngleAxis(z, Vector3.forward);

    public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

    /// <summary>
    /// Dividing by the squared length keeps q * Inverse(q) at identity even when q is not of unit
    /// length. A zero quaternion has no inverse and yields identity.
    /// </summary>
    public static Quaternion Inverse(Quaternion q)
    {
        var n = Dot(q, q);
        return n > 0f ? new Quaternion(-q.x / n, -q.y / n, -q.z / n, q.w / n) : identity;
    }

    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    /// <summary>
    /// The absolute dot treats q and -q as one rotation, so the result lies in 0 to 180 degrees.
    /// Rounding can push the dot past 1, where Acos gives NaN, hence the Min. Angles below about
    /// 0.16 degrees are reported as 0.
    /// </summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Dot(a.normalized, b.normalized)), 1f);
        return dot > 1f - 1e-6f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    public static Quaternion Normalize(Quaternion q)
    {
        var m = MathF.Sqrt(Dot(q, q));
        return m < Mathf.Epsilon ? identity : new Quaternion(q.x / m, q.y / m, q.z / m, q.w / m);
    }

    /// <summary>Rotation whose +z points along <paramref name="forward"/> and whose +y leans toward <paramref name="upwards"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
    {
        var f = forward.normalized;
        if (f.sqrMagnitude == 0f)
        {
            return identity;
        }

        var r = Vector3.Cross(upwards, f).normalized;
        if (r.sqrMagnitude == 0f)
        {
            // Forward parallel to up: any right axis perpendicular to forward will do.
            r = Vector3.Cross(MathF.Abs(f.y) < 0.99f ? Vector3.up : Vector3.right, f).normalized;
        }

        var u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathf.Clamp01(t);
        var dot = Dot(a, b);
        // b and -b are the same rotation; taking the sign nearer to a makes the blend go the
        // shorter way round.
        if (dot < 0f)
        {
            b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
            dot = -dot;
        }

        // Close to 1 the sine below nears zero and cannot be divided by, so nearly equal inputs
        // are blended straight and renormalized.
        if (dot > 0.9995f)
        {
            return Normalize(new Quaternion(
                a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t));
        }

        var theta = MathF.Acos(dot);
        var sin = MathF.Sin(theta);
        var wa = MathF.Sin((1f - t) * theta) / sin;
        var wb = MathF.Sin(t * theta) / sin;
        return new Quaternion(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb);
    }

    /// <summary>Builds the rotation whose matrix has the given columns (right, up, forward).</summary>
    internal static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 forward)
    {
        float m00 = right.x, m01 = up.x, m02 = forward.x;
        float m10 = right.y, m11 = up.y, m12 = forward.y;
        float m20 = right.z, m21 = up.z, m22 = forward.z;
        // The trace equals 4w² - 1, so a positive one means w is large enough to divide by.
        // Otherwise the largest diagonal entry picks the largest of x, y and z, which keeps s away
        // from zero. A half turn about y has diagonal (-1, 1, -1): the m11 branch gets s = 4 and q
        // = (0, 1, 0, 0).
        var trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            var s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            var s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            var s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            var s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }

        return Normalize(q);
    }

    private static Vector3 ToEuler(Quaternion q)
    {
        q = Normalize(q);
        // Matrix entries of the rotation; for the z-x-y order, m12 = -sin(x).
        var m12 = 2f * (q.y * q.z - q.w * q.x);
        var sinX = Mathf.Clamp(-m12, -1f, 1f);
        float ex, ey, ez;
        if (MathF.Abs(sinX) > 0.99999f)
        {
            // Gimbal lock: z folds into y.
            ex = MathF.Asin(sinX);
            // With x at 90 only the difference of y and z matters, so Euler(90, 30, 10) reads back
            // as (90, 20, 0). The entries used by the other branch are near zero here.
            var m00 = 1f - 2f * (q.y * q.y + q.z * q.z);
            var m20 = 2f * (q.x * q.z - q.w * q.y);
            ey = MathF.Atan2(-m20, m00);
            ez = 0f;
        }
        else
        {
            ex = MathF.Asin(sinX);
            var m02 = 2f * (q.x * q.z + q.w * q.y);
            var m22 = 1f - 2f * (q.x * q.x + q.y * q.y);
            var m10 = 2f * (q.x * q.y + q.w * q.z);
            var m11 = 1f - 2f * (q.x * q.x + q.z * q.z);
            ey = MathF.Atan2(m02, m22);
            ez = MathF.Atan2(m10, m11);
        }

        return new Vector3(WrapDegrees(ex * Mathf.Rad2Deg), WrapDegrees(ey * Mathf.Rad2Deg), WrapDegrees(ez * Mathf.Rad2Deg));
    }

    private static float WrapDegrees(float degrees)
    {
        // The remainder keeps the sign of its input, so -30 needs the added turn to become 330.
        // Values a hair below 360 become 0, so rounding noise around zero does not read as a full
        // turn.
        var wrapped = degrees % 360f;
        if (wrapped < 0f)
        {
            wrapped += 360f;
        }

        return wrapped >= 359.9999f ? 0f : wrapped;
    }

    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y - a.x * b.z + a.y * b.w + a.z * b.x,
        a.w * b.z + a.x * b.y - a.y * b.x + a.z * b.w,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        // v' = v + 2w(q×v) + 2q×(q×v)
        var qv = new Vector3(q.x, q.y, q.z);
        var t = Vector3.Cross(qv, v) * 2f;
        return v + t * q.w + Vector3.Cross(qv, t);
    }

    /// <summary>Same rotation (q and -q are equal), within float tolerance.</summary>
    public static bool operator ==(Quaternion a, Quaternion b) => MathF.Abs(Dot(a, b)) > 1f - 1e-6f;

    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    /// <summary>
    /// Exact per component, unlike ==: q and -q are == but not Equals. Hashing needs this, since
    /// equal values must share a hash code.
    /// </summary>
    public readonly bool Equals(Quaternion other) =>
        x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);

    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0:F5}, {1:F5}, {2:F5}, {3:F5})", x, y, z, w);
}

/*
 * Pins down the rotation conventions the engine relies on: a left-handed frame, Euler angles
 * applied z, then x, then y, and angles read back between 0 and 360. Rotated vectors are compared
 * with images worked out by hand, and matrices are checked against quaternions.
 */
using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Tests.Mathematics;

public sealed class QuaternionTests
{
    /// <summary>
    /// In the last row z turns right into up, then 30 degrees about x tilts that toward +z, giving
    /// (0, cos 30°, sin 30°).
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerCases => new()
    {
        // euler (x, y, z), rotated vector, expected image
        { new Vector3(0, 90, 0), Vector3.forward, Vector3.right },   // turning right about y
        { new Vector3(0, 90, 0), Vector3.right, Vector3.back },
        { new Vector3(90, 0, 0), Vector3.forward, Vector3.down },    // positive x tilts the view down
        { new Vector3(0, 0, 90), Vector3.right, Vector3.up },
        { new Vector3(0, 180, 0), Vector3.forward, Vector3.back },
        // z first, then x, then y: z turns right into up, x leaves up tilted toward +z, y turns that to +x
        { new Vector3(90, 90, 90), Vector3.right, Vector3.right },
        { new Vector3(90, 90, 0), Vector3.up, Vector3.right },
        { new Vector3(30, 0, 90), Vector3.right, new Vector3(0, MathF.Cos(MathF.PI / 6), MathF.Sin(MathF.PI / 6)) },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_apply_z_then_x_then_y_in_the_left_handed_frame(Vector3 euler, Vector3 input, Vector3 expected)
    {
        var rotated = Quaternion.Euler(euler) * input;
        Assert.True((rotated - expected).magnitude < 1e-5f, $"{euler} * {input} = {rotated}, expected {expected}");
    }

    /// <summary>
    /// Each x lies within 90 degrees of zero, 350 counting as -10. Beyond that the same rotation
    /// has a second set of angles, (100, 0, 0) being also (80, 180, 180), and the triple need not
    /// come back as it went in.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(9.5f, 180, 0)]
    [InlineData(350, 45, 270)]
    [InlineData(80, 300, 1)]
    [InlineData(0, 315, 0)]
    public void Euler_angles_round_trip_in_the_zero_to_360_range(float x, float y, float z)
    {
        var back = Quaternion.Euler(x, y, z).eulerAngles;

        Assert.Equal(x, back.x, 2);
        Assert.Equal(y, back.y, 2);
        Assert.Equal(z, back.z, 2);
    }

    [Fact]
    public void Gimbal_lock_still_gives_angles_for_the_same_rotation()
    {
        // With x at 90, y and z turn about the same line and only their difference counts, here 10
        // degrees. The angles read back may differ from 30 and 20, so the rotations are compared
        // instead.
        var q = Quaternion.Euler(90, 30, 20);
        var back = Quaternion.Euler(q.eulerAngles);

        Assert.True(q == back);
        Assert.Equal(90f, q.eulerAngles.x, 2);
    }

    [Fact]
    public void Look_rotation_points_forward_along_the_direction_with_up_kept_up()
    {
        var direction = new Vector3(1, 0, 1).normalized;
        var q = Quaternion.LookRotation(direction, Vector3.up);

        Assert.True(((q * Vector3.forward) - direction).magnitude < 1e-5f);
        Assert.True(((q * Vector3.up) - Vector3.up).magnitude < 1e-5f);
        Assert.Equal(45f, q.eulerAngles.y, 3);
        // With up parallel to the direction the roll is undetermined, so only the forward axis is
        // checked.
        Assert.True(Quaternion.LookRotation(Vector3.up, Vector3.up) * Vector3.forward == Vector3.up); // degenerate up
    }

    [Fact]
    public void Inverse_undoes_and_equality_ignores_the_sign()
    {
        var q = Quaternion.Euler(12, 34, 56);
        var v = new Vector3(1, 2, 3);

        Assert.True(Quaternion.Inverse(q) * (q * v) == v);
        // A quaternion and its negation describe the same rotation, so a plain component
        // comparison would fail here.
        Assert.True(q == new Quaternion(-q.x, -q.y, -q.z, -q.w));
        Assert.Equal(90f, Quaternion.Angle(Quaternion.identity, Quaternion.Euler(0, 90, 0)), 3);
    }

    [Fact]
    public void Matrices_agree_with_quaternions_and_invert()
    {
        var rotation = Quaternion.Euler(10, 20, 30);
        var m = Matrix4x4.TRS(new Vector3(1, 2, 3), rotation, new Vector3(2, 2, 2));
        var p = new Vector3(0.5f, -1, 4);

        // TRS scales first, then rotates, then translates.
        Assert.True(m.MultiplyPoint(p) == (rotation * (p * 2f)) + new Vector3(1, 2, 3));
        Assert.True(m.inverse.MultiplyPoint(m.MultiplyPoint(p)) == p);
        Assert.True((m * m.inverse).MultiplyPoint(p) == p);
        // A zero matrix has no inverse; the result is the zero matrix, not an exception.
        Assert.Equal(default, new Matrix4x4().inverse);
    }
}

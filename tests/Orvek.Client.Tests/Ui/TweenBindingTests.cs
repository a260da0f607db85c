/*
 * Checks the script side of Tween: which arguments are accepted, how numbers are converted and
 * which defaults apply. Setup gives each script short names and a new 'mover' object, so every
 * text joined to it works on its own transform. Tweens started by a script advance only when the
 * test steps the engine, and objects that are examined afterwards are kept on globalThis.
 */
using Orvek.Client.Tests.Framework.Scripts;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Tweening;

namespace Orvek.Client.Tests.Ui;

public sealed class TweenBindingTests : IDisposable
{
    private const string Setup = """
        const V = host.Orvek.Engine.Mathematics.Vector3;
        const T = host.Tween;
        const t = new host.Orvek.Engine.Core.SceneObject('mover').Transform;
        """;

    private readonly ScriptScope scope = new();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// The moves take four arguments, or five with a begin point, and the callback must be passed
    /// even when it is null. Null is accepted there but not in place of a vector, and text such as
    /// '1' is not taken for a number. The error names the operation, not the argument at fault.
    /// </summary>
    [Theory]
    [InlineData("new T()", "invalid arguments to Tween constructor")]
    [InlineData("T.DoMove(t, new V(1, 0, 0), 1)", "invalid arguments to DoMove")]
    [InlineData("T.DoMove(t, new V(0, 0, 0), new V(1, 0, 0), 1, null, 7)", "invalid arguments to DoMove")]
    [InlineData("T.DoMove(t, 3, 1, null)", "invalid arguments to DoMove")]
    [InlineData("T.DoMove(t, null, 1, null)", "invalid arguments to DoMove")]
    [InlineData("T.DoLocalMove(t, new V(0, 0, 0), new V(1, 0, 0), '1', null)", "invalid arguments to DoLocalMove")]
    [InlineData("T.DoShakePosition(t)", "invalid arguments to DoShakePosition")]
    [InlineData("T.DoShakePosition(t, 1, 1, 10, 90, false, true, 0, 9)", "invalid arguments to DoShakePosition")]
    [InlineData("T.DoShakeRotation(t, 1, 1, 10, 90, 'yes')", "invalid arguments to DoShakeRotation")]
    [InlineData("T.DoShakeScale(t, 1, 1, 10, 90, true, 0, 1)", "invalid arguments to DoShakeScale")]
    [InlineData("T.DoKill()", "invalid arguments to DoKill")]
    [InlineData("T.DoKill(t, 1)", "invalid arguments to DoKill")]
    public void Checked_forms_refuse_wrong_counts_and_kinds(string call, string error) =>
        Assert.Equal(error, scope.ErrorOf(Setup + call));

    [Fact]
    public void Script_moves_call_back_with_their_object_and_a_null_object_fails_only_where_it_is_placed()
    {
        // The move of a null object passes here because the form without a begin point does not
        // touch the object in the call. The form with one places it at once, so the same null
        // fails there.
        scope.Run(Setup + """
            globalThis.got = [];
            T.DoMove(t, new V(3, 0, 0), 0, x => got.push(x === t));
            T.DoLocalMove(t, new V(0, 0, 0), new V(0, 2, 0), 0, undefined);
            T.DoMove(null, new V(3, 0, 0), 0, null);
            globalThis.t = t;
            """);
        Assert.StartsWith("c# exception:", scope.ErrorOf(Setup + "T.DoMove(null, new V(0, 0, 0), new V(1, 0, 0), 1, null)"));

        // Both moves last zero seconds and end in this frame. The local move was started later and
        // writes last, so the object rests at its end point.
        scope.Engine.Step();
        Assert.Equal("true", scope.Run("got.join(',')"));
        Assert.Equal("0,2,0", scope.Run("[t.LocalPosition.x, t.LocalPosition.y, t.LocalPosition.z].join(',')"));
    }

    [Fact]
    public void Number_jumps_cut_script_numbers_toward_zero()
    {
        scope.Run("""
            globalThis.field = new host.Orvek.Engine.Ui.UiTextField();
            host.Tween.DoNumberJump(field, 2.9, 5.9, 0.05);
            """);
        // A third of the time eased out: 2 + 3 × 5/9; without the cuts it would read 4.
        scope.Engine.Step();
        Assert.Equal("3", scope.Run("field.text"));
        // The jump lasts three frames of a sixtieth, so the four frames run by now are past its
        // end and show the cut end value.
        scope.Engine.Step(3);
        Assert.Equal("5", scope.Run("field.text"));
    }

    [Fact]
    public void Shakes_with_two_arguments_take_their_default_strengths()
    {
        // A fixed seed makes the shakes the same in every run, so the limits below cannot fail by
        // chance.
        Tweens.Runner.Random = new Random(3);
        // The turner's first shake is killed before any frame, so the angle measured comes from
        // the one started after the kill.
        scope.Run(Setup + """
            globalThis.p = t;
            globalThis.r = new host.Orvek.Engine.Core.SceneObject('turner').Transform;
            T.DoShakePosition(p, 0.5);
            T.DoShakeRotation(r, 0.5);
            T.DoKill(r);
            T.DoShakeRotation(r, 0.5);
            """);
        var moved = (Transform)scope.Run("p")!;
        var turned = (Transform)scope.Run("r")!;
        float largestOffset = 0f, largestAngle = 0f;
        // Thirty frames cover the half second. The largest values are kept because a single frame
        // of a shake may lie close to rest.
        for (var i = 0; i < 30; i++)
        {
            scope.Engine.Step();
            largestOffset = MathF.Max(largestOffset, moved.LocalPosition.magnitude);
            largestAngle = MathF.Max(largestAngle, Quaternion.Angle(Quaternion.identity, turned.LocalRotation));
        }

        // The default position strength keeps the offset within 1, with a little room for float
        // error, while the default rotation turns far enough to pass 30 degrees. At the end the
        // position is back at exactly zero.
        Assert.InRange(largestOffset, 0.3f, 1.0001f);
        Assert.True(largestAngle > 30f, largestAngle.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(Vector3.zero, moved.LocalPosition);
    }
}

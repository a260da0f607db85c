/*
 * Checks the Tween operations in C#: moves, follows, number jumps, rotation and killing.
 * NewObject() makes an unparented object, so its local and world positions agree, Seconds() lets
 * time pass, and Remember() collects the objects handed to callbacks, which shows whether and how
 * often a tween reported its end. Moves and follows with a begin point place their object within
 * the call; everything else happens in the engine's updates. The captured console lines show which
 * tweens ended with a warning.
 */
using Orvek.Client.Tests.Framework;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Testing;
using Orvek.Engine.Tweening;
using Orvek.Engine.Ui;

namespace Orvek.Client.Tests.Ui;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessEngine engine = new();
    private readonly ConsoleCapture console = new();
    private readonly List<Transform> calledBack = new();

    public void Dispose()
    {
        console.Dispose();
        engine.Dispose();
    }

    private static Transform NewObject(string name, float x = 0f, float y = 0f, float z = 0f)
    {
        var t = new SceneObject(name).Transform;
        t.Position = new Vector3(x, y, z);
        return t;
    }

    /// <summary>
    /// Splits the time into frames of at most 0.25 seconds, so tweens pass through intermediate
    /// updates: 0.6 runs as 0.25, 0.25 and 0.1. The small limit keeps a rounding remainder from
    /// adding an extra, almost empty frame.
    /// </summary>
    private void Seconds(double seconds)
    {
        for (var left = seconds; left > 1e-9; left -= 0.25)
        {
            engine.StepSeconds(Math.Min(0.25, left));
        }
    }

    private void Remember(Transform t) => calledBack.Add(t);

    [Fact]
    public void A_move_from_a_begin_point_starts_one_unit_toward_the_end_faces_it_and_eases_in()
    {
        // The end is 0.4 units away, so the first place lies 0.6 units beyond it.
        var t = NewObject("arrow");
        // The object is placed and turned before any frame runs. It starts at 3, beyond the end,
        // and so faces back along -X. Half way, the quadratic ease-in has covered 0.5² = 0.25 of
        // the 0.6 units.
        Tween.DoMove(t, new Vector3(2f, 0f, 0f), new Vector3(2.4f, 0f, 0f), 1f, Remember);

        Assert.Equal(new Vector3(3f, 0f, 0f), t.Position);
        Assert.True(t.Forward == new Vector3(-1f, 0f, 0f), t.Forward.ToString());
        Seconds(0.5);
        Assert.Equal(3f - 0.6f * 0.25f, t.Position.x, 4);
        Assert.Empty(calledBack);
        Seconds(0.5);

        Assert.Equal(new Vector3(2.4f, 0f, 0f), t.Position);
        Assert.Same(t, Assert.Single(calledBack));
    }

    [Fact]
    public void A_move_whose_begin_is_its_end_stays_on_it_and_calls_back_at_the_end()
    {
        var t = NewObject("still");
        var p = new Vector3(1f, -3f, 2f);
        // With begin and end equal there is no direction in which to shift the start by one unit,
        // so the object must stay exactly on the point while the time still runs in full.
        Tween.DoMove(t, p, p, 0.5f, Remember);

        Assert.Equal(p, t.Position);
        Seconds(0.25);
        Assert.Equal(p, t.Position);
        Assert.Empty(calledBack);
        Seconds(0.25);
        Assert.Single(calledBack);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void Only_the_world_move_with_a_begin_point_turns_the_object(int form, bool turns)
    {
        var t = NewObject("mover");
        // The object starts with a rotation of its own, so a form that merely reset the rotation
        // would be noticed as well as one that turned it toward the end.
        var rotation = Quaternion.Euler(0f, 0f, 30f);
        t.Rotation = rotation;
        var begin = new Vector3(0f, 5f, 0f);
        var end = new Vector3(5f, 5f, 0f);
        switch (form)
        {
            case 0: Tween.DoMove(t, begin, end, 0.25f, null); break;
            case 1: Tween.DoMove(t, end, 0.25f, null); break;
            case 2: Tween.DoLocalMove(t, begin, end, 0.25f, null); break;
            default: Tween.DoLocalMove(t, end, 0.25f, null); break;
        }

        Seconds(0.25);
        Assert.Equal(end, t.Position);
        Assert.Equal(turns, t.Rotation != rotation);
    }

    [Fact]
    public void A_move_of_no_duration_lands_and_calls_back_at_its_first_update()
    {
        var t = NewObject("jumper");
        // Even without duration nothing happens in the call itself: the callback comes from the
        // next update, so callers can finish their own work first.
        Tween.DoLocalMove(t, new Vector3(7f, 0f, 0f), 0f, Remember);
        Assert.Empty(calledBack);

        engine.Step();
        Assert.Equal(new Vector3(7f, 0f, 0f), t.LocalPosition);
        Assert.Single(calledBack);
    }

    [Theory]
    [InlineData(0, 100, "3", "100")]
    [InlineData(10, 0, "9", "0")]
    [InlineData(0, -5, "-1", "-5")]
    public void A_number_jump_counts_down_rounded_from_its_first_update_to_its_end(int begin, int end, string first, string last)
    {
        // Rounded toward minus infinity: counting down from 10 reads 9 at once, and just below
        // zero reads -1, never "-0".
        var field = new UiTextField { text = "untouched" };
        var seen = new List<int>();
        // Unlike a move with a begin point, a jump writes nothing until its first update. After a
        // sixtieth of a second the ease-out stands at 1 - (59/60)² ≈ 0.033, which gives 3.3, 9.67
        // and -0.17 for the three cases, shown as 3, 9 and -1.
        Tween.DoNumberJump(field, begin, end, 1f);
        Assert.Equal("untouched", field.text);

        engine.Step();
        Assert.Equal(first, field.text);
        // Seventy further frames run past the one-second end, so the samples cover the whole count
        // and some frames at rest.
        for (var i = 0; i < 70; i++)
        {
            seen.Add(int.Parse(field.text, System.Globalization.CultureInfo.InvariantCulture));
            engine.Step();
        }

        Assert.Equal(last, field.text);
        var direction = Math.Sign(end - begin);
        for (var i = 1; i < seen.Count; i++)
        {
            // A step may be zero, as when two frames show the same number, but may not go against
            // the direction of the count.
            Assert.True(Math.Sign(seen[i] - seen[i - 1]) != -direction, $"{seen[i - 1]} then {seen[i]}");
        }
    }

    [Fact]
    public void A_number_jump_without_a_field_runs_and_writes_nothing()
    {
        // Only lines of severity "log" are allowed, so a missing field must cause neither a
        // warning nor an error.
        Tween.DoNumberJump(null!, 0, 10, 0.25f);
        Seconds(0.5);
        Assert.DoesNotContain(console.Lines, l => l.Severity != "log");
    }

    [Fact]
    public void A_follow_from_the_target_itself_lands_on_it_at_the_first_update()
    {
        var target = NewObject("target", 3f, 4f, 2f);
        var follower = NewObject("follower");
        // Begin and target differ only in Z. The planned time comes from the distance in the XY
        // plane, which is 0 here, so the follow ends at its first update and the start is not
        // shifted.
        Tween.DoFollow(follower, new Vector3(3f, 4f, -6f), target, 5f, Remember);

        Assert.Equal(new Vector3(3f, 4f, -6f), follower.Position);
        engine.Step();
        Assert.Equal(target.Position, follower.Position);
        Assert.Same(follower, Assert.Single(calledBack));
    }

    [Fact]
    public void A_follow_arrives_on_a_target_that_runs_away_at_the_time_planned_at_the_start()
    {
        // 10 units in the XY plane at 5 units a second: 2 seconds, whatever the target does.
        var target = NewObject("target", 10f, 0f, 4f);
        var follower = NewObject("follower");
        Tween.DoFollow(follower, Vector3.zero, target, 5f, Remember);

        Assert.Equal(new Vector3(1f, 0f, 0f), follower.Position);
        // Seven quarter seconds leave the follow one frame short of its two seconds. The target
        // moves before each step, so the follower has to aim at its current place. Its forward
        // direction keeps Z at 0 although the target lies at Z 4.
        for (var i = 0; i < 7; i++)
        {
            target.Position += new Vector3(0f, 1f, 0f);
            Seconds(0.25);
            Assert.Equal(0f, follower.Forward.z, 4);
            Assert.Empty(calledBack);
        }

        target.Position += new Vector3(0f, 1f, 0f);
        Seconds(0.25);
        // The landing takes the target's latest position, including the Y gained on the way and
        // its Z.
        Assert.Equal(new Vector3(10f, 8f, 4f), follower.Position);
        Assert.Single(calledBack);
    }

    [Fact]
    public void A_follow_whose_target_is_destroyed_goes_on_to_where_it_was_last_seen()
    {
        var target = NewObject("target", 0f, 10f, 0f);
        var follower = NewObject("follower");
        Tween.DoFollow(follower, Vector3.zero, target, 10f, Remember);
        Seconds(0.5);
        // Read before the destruction, since this is the place where the follower must arrive at
        // the planned end after one second (10 units at 10 a second).
        var lastSeen = target.Position;
        EngineObject.DestroyImmediate(target.SceneObject);

        Seconds(0.25);
        Assert.Empty(calledBack);
        Seconds(0.25);

        Assert.Equal(lastSeen, follower.Position);
        Assert.Same(follower, Assert.Single(calledBack));
    }

    [Fact]
    public void Tweens_of_a_destroyed_or_missing_object_end_without_callback_and_only_warn()
    {
        var follower = NewObject("follower");
        var mover = NewObject("mover");
        // The follow is planned for one second, like the first move, so both are still running
        // when their objects are destroyed after a quarter. The two tweens on null start without
        // failing. All four end with a warning, and the runner must hold none of them afterwards.
        Tween.DoFollow(follower, Vector3.zero, NewObject("target", 5f, 0f, 0f), 5f, Remember);
        Tween.DoMove(mover, Vector3.one, 1f, Remember);
        Tween.DoMove(null!, Vector3.one, 0.25f, Remember);
        Tween.DoShakeScale(null!, 0.25f);
        Seconds(0.25);
        EngineObject.DestroyImmediate(follower.SceneObject);
        EngineObject.DestroyImmediate(mover.SceneObject);
        Seconds(1);

        Assert.Empty(calledBack);
        Assert.Equal(4, console.Lines.Count(l => l.Severity == "warning"));
        Assert.Equal(0, Tweens.Runner.ActiveCount);
    }

    [Fact]
    public void Operations_that_place_a_null_object_fail_at_once_and_start_nothing()
    {
        var t = NewObject("t");
        // These forms set a position or read the target's within the call, so null fails there and
        // not in a later frame. The count of 0 shows that no half-started tween is left in the
        // runner.
        Assert.Throws<NullReferenceException>(() => Tween.DoMove(null!, Vector3.zero, Vector3.one, 1f, null));
        Assert.Throws<NullReferenceException>(() => Tween.DoLocalMove(null!, Vector3.zero, Vector3.one, 1f, null));
        Assert.Throws<NullReferenceException>(() => Tween.DoFollow(null!, Vector3.zero, t, 1f, null));
        Assert.Throws<NullReferenceException>(() => Tween.DoFollow(t, Vector3.zero, null!, 1f, null));
        Assert.Equal(0, Tweens.Runner.ActiveCount);
        // Killing the tweens of a null object must pass without an exception; that alone is the
        // check.
        Tween.DoKill(null!, true);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Kill_stops_the_objects_moves_and_leaves_counters_and_follows_running(bool complete)
    {
        var t = NewObject("mover");
        var field = new UiTextField();
        Tween.DoMove(t, new Vector3(8f, 0f, 0f), 1f, Remember);
        Tween.DoNumberJump(field, 0, 100, 1f);
        Tween.DoFollow(NewObject("follower"), Vector3.zero, t, 8f, null);
        Seconds(0.5);
        var where = t.Position;

        // With complete the object jumps to its end and the callback comes within the call;
        // without it the object stays where it is and the callback never comes. The further second
        // shows that the move neither goes on nor reports twice, while the counter still reaches
        // 100.
        Tween.DoKill(t, complete);
        Assert.Equal(complete ? new Vector3(8f, 0f, 0f) : where, t.Position);
        Assert.Equal(complete ? 1 : 0, calledBack.Count);
        Seconds(1);

        Assert.Equal("100", field.text);
        Assert.Equal(complete ? 1 : 0, calledBack.Count);
        Assert.Equal(complete ? new Vector3(8f, 0f, 0f) : where, t.Position);
    }

    [Fact]
    public void Rotating_with_clear_stops_a_running_move_without_its_callback_then_turns()
    {
        var t = NewObject("turner");
        Tween.DoMove(t, new Vector3(8f, 0f, 0f), 1f, Remember);
        Seconds(0.25);
        var where = t.Position;

        // The last argument clears the running move: the position stays where it was after a
        // quarter second, and its callback is dropped, as with a kill that does not complete.
        Tween.DoLocalRotation(t, new Vector3(0f, 90f, 0f), 0.5f, true);
        Seconds(1);

        Assert.Equal(where, t.Position);
        Assert.Empty(calledBack);
        Assert.Equal(90f, t.LocalEulerAngles.y, 2);
    }

    [Fact]
    public void Two_moves_of_one_object_both_run_to_their_end()
    {
        var t = NewObject("busy");
        // A new move does not replace the running one. Both write the position until the shorter
        // ends at half a second with its own callback; the longer then runs alone and decides the
        // final place.
        Tween.DoMove(t, new Vector3(4f, 0f, 0f), 0.5f, Remember);
        Tween.DoLocalMove(t, new Vector3(0f, 4f, 0f), 1f, Remember);

        Seconds(0.5);
        Assert.Single(calledBack);
        Seconds(0.5);
        Assert.Equal(2, calledBack.Count);
        Assert.Equal(new Vector3(0f, 4f, 0f), t.Position);
    }
}

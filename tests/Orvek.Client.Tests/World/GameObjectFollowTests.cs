/*
 * Checks how a GameObjectFollow walks an object from grid cell to grid cell over time, in which
 * order it calls its end and grid actions, and how it turns a separate object. The constructor
 * wires one mover whose two actions append to the shared list heard, so a test compares the whole
 * history of calls and not just the last one. A test then sets a task, steps the engine in frames
 * of 125 ms, and reads position, history and facing. The MapUtil defaults are static, so they are
 * restored both before and after each test.
 */
using Orvek.Client.Tests.Framework;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using OrvekTS;

namespace Orvek.Client.Tests.World;

public sealed class GameObjectFollowTests : IDisposable
{
    // An eighth of a second is exact in binary, so the millisecond clock reads whole frames.
    private const double Frame = 0.125;

    /// <summary>
    /// Field initialisers run in textual order, so the engine scope exists before turn and the
    /// mover's scene object are made.
    /// </summary>
    private readonly EngineScope scope = new();
    private readonly List<string> heard = new();
    private readonly GameObjectFollow mover;
    private readonly SceneObject turn = new("turn");

    public GameObjectFollowTests()
    {
        MapUtilDefaults.Restore();
        mover = new SceneObject("role").AddComponent<GameObjectFollow>();
        mover.SetMoveEndAction(() => heard.Add("end"));
        mover.SetGridAction((x, y) => heard.Add("grid " + x + "," + y));
        mover.SetTurnGameObject(turn);
    }

    public void Dispose()
    {
        scope.Dispose();
        MapUtilDefaults.Restore();
    }

    private Vector3 Position => mover.Transform!.Position;

    /// <summary>
    /// Steps whole frames of 125 ms, so a task of 1000 ms takes Frames(8) and one of 250 ms takes
    /// Frames(2).
    /// </summary>
    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            scope.Engine.StepSeconds(Frame);
        }
    }

    /// <summary>
    /// Compares the angle between two rotations instead of Euler numbers, because one facing can be
    /// written as several sets of angles. The Euler reading serves only the failure message.
    /// </summary>
    private static void AssertFacing(float yDegrees, SceneObject turnObject) =>
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, yDegrees, 0f), turnObject.Transform.LocalRotation) < 0.01f,
            "facing " + turnObject.Transform.LocalEulerAngles.y + " instead of " + yDegrees);

    [Fact]
    public void A_task_runs_on_real_time_whatever_the_time_scale_and_reports_each_cell_as_it_is_entered()
    {
        // A cell (x, y) is placed at its centre, (x + 0.5, -(y + 0.5)) in the world, so this walk
        // starts at (0.5, -0.5).
        mover.FlushPosition(0, 0);
        Assert.Empty(heard); // the recorded cell starts at (0, 0)
        scope.Engine.Runtime.Time.TimeScale = 0;
        // Two cells in eight frames is 0.25 units a frame: x is 0.75 after one frame, 1.0 after
        // two, where cell 1 already counts as entered, and 2.0 after six.
        mover.SetMoveTask(2, 0, 1000);

        Frames(1);
        Assert.Equal(0.75f, Position.x, 5);
        Assert.Empty(heard);
        Frames(1);
        Assert.Equal(new[] { "grid 1,0" }, heard);
        Frames(2);
        Assert.Equal(1.5f, Position.x, 5);
        Assert.Equal(-0.5f, Position.y, 5);
        Frames(2);
        Assert.Equal(new[] { "grid 1,0", "grid 2,0" }, heard);
        Frames(2);
        Assert.Equal(new[] { "grid 1,0", "grid 2,0", "end" }, heard);
        Assert.Equal(new Vector3(2.5f, -0.5f, MapUtil.GetPixelZ(-0.5f)), Position);

        // Cell (2, 0) was reported at its border, so neither the arrival nor the idle frames after
        // it add a call.
        Frames(4);
        Assert.Equal(3, heard.Count);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(0)]
    [InlineData(-50)]
    public void On_the_frame_a_task_ends_the_end_action_comes_before_the_cell_report(int milliseconds)
    {
        // One frame of 125 ms outlasts all three durations, so zero and negative times also land
        // on the target in the first frame instead of failing.
        mover.SetMoveTask(1, 3, milliseconds);
        Frames(1);
        Assert.Equal(new[] { "end", "grid 1,3" }, heard);
        Assert.Equal(new Vector3(1.5f, -3.5f, MapUtil.GetPixelZ(-3.5f)), Position);
    }

    [Fact]
    public void A_new_task_replaces_the_running_one_silently_and_EndMoveTask_always_calls_the_end_action()
    {
        // With no task running, the end action is still called and the object does not move.
        mover.EndMoveTask();
        Assert.Equal(new[] { "end" }, heard);
        Assert.Equal(Vector3.zero, Position);

        // The walk starts at the world origin, not at a cell centre, so half of the way to x = 4.5
        // is 2.25, inside cell 2.
        mover.SetMoveTask(4, 0, 1000);
        Frames(4);
        mover.SetMoveTask(2, 0, 500);
        Assert.Equal(new[] { "end", "grid 1,0", "grid 2,0" }, heard);
        var from = Position;
        // The new task starts from where the object stands: half of its 500 ms takes x from 2.25
        // to 2.375.
        Frames(2);
        Assert.Equal((from.x + 2.5f) / 2f, Position.x, 4);

        mover.EndMoveTask();
        var stopped = Position;
        Frames(4);
        Assert.Equal(stopped, Position);
        Assert.Equal(new[] { "end", "grid 1,0", "grid 2,0", "end" }, heard);
    }

    [Fact]
    public void Cells_are_recorded_only_with_a_grid_action_except_by_FlushPosition()
    {
        // Without a grid action the arrival in (3, 0) is not recorded, so the second task to the
        // same cell still reports it as new.
        mover.SetGridAction(null);
        mover.SetMoveTask(3, 0, 0);
        Frames(1);
        mover.SetGridAction((x, y) => heard.Add("grid " + x + "," + y));
        mover.SetMoveTask(3, 0, 0);
        Frames(1);
        Assert.Equal(new[] { "end", "end", "grid 3,0" }, heard);

        heard.Clear();
        mover.FlushPosition(3, 0);
        Assert.Empty(heard);
        mover.SetGridAction(null);
        // Placing records the cell even with no action set, so the later task to (6, 6) brings
        // only its end call.
        mover.FlushPosition(6, 6);
        mover.SetGridAction((x, y) => heard.Add("grid " + x + "," + y));
        mover.SetMoveTask(6, 6, 0);
        Frames(1);
        Assert.Equal(new[] { "end" }, heard);

        // Placing stops a task without its end action.
        mover.SetMoveTask(0, 0, 1000);
        mover.FlushPosition(7, 1);
        // Ten frames are 1250 ms, longer than the dropped task, so an end call from it would show
        // up in the history.
        Frames(10);
        Assert.Equal(new[] { "end", "grid 7,1" }, heard);
        Assert.Equal(new Vector3(7.5f, -1.5f, MapUtil.GetPixelZ(-1.5f)), Position);
    }

    /// <summary>
    /// Take the signs from the rows and not from the names: LEFT goes with x + 1 and Down with y -
    /// 1. Starting at (5, 5) keeps all eight neighbours at positive cells.
    /// </summary>
    [Theory]
    [InlineData(EntityDir.Down, 0, -1)]
    [InlineData(EntityDir.LEFT_DOWN, 1, -1)]
    [InlineData(EntityDir.LEFT, 1, 0)]
    [InlineData(EntityDir.LEFT_UP, 1, 1)]
    [InlineData(EntityDir.UP, 0, 1)]
    [InlineData(EntityDir.RIGHT_UP, -1, 1)]
    [InlineData(EntityDir.RIGHT, -1, 0)]
    [InlineData(EntityDir.RIGHT_DOWN, -1, -1)]
    public void Smooth_facing_along_a_grid_step_matches_the_facing_of_its_direction(int dir, int dx, int dy)
    {
        var other = new SceneObject("turn by direction");
        mover.FlushPosition(5, 5);
        mover.bSmothFollow = true;
        mover.SetMoveTask(5 + dx, 5 + dy, 1000);
        Frames(1);

        var bySetDir = new SceneObject("role 2").AddComponent<GameObjectFollow>();
        bySetDir.SetTurnGameObject(other);
        bySetDir.SetDir(dir);
        AssertFacing(MapUtil.dirDegree[dir], other);
        AssertFacing(MapUtil.dirDegree[dir], turn);
    }

    [Fact]
    public void Facing_follows_the_switches_and_a_missing_turn_object_turns_nothing()
    {
        mover.FlushPosition(0, 0);
        mover.SetMoveTask(1, 0, 1000);
        Frames(1);
        AssertFacing(0f, turn);

        // IgnoreRotation holds back both ways of turning, the smooth one from the move and the one
        // from SetDir.
        mover.bSmothFollow = true;
        mover.IgnoreRotation = true;
        Frames(1);
        mover.SetDir(EntityDir.RIGHT);
        AssertFacing(0f, turn);
        mover.SetDir(9); // a direction out of the table fails only when it would turn
        mover.IgnoreRotation = false;
        Assert.Throws<IndexOutOfRangeException>(() => mover.SetDir(8));
        AssertFacing(0f, turn);
        Frames(1);
        AssertFacing(90f, turn);

        // Standing still: no facing from the move, the task still ends on time.
        mover.SetDir(EntityDir.UP);
        mover.FlushPosition(2, 2);
        // Start and target are the same point, so there is no direction to face and the 180
        // degrees set by SetDir must stay.
        mover.SetMoveTask(2, 2, 250);
        Frames(2);
        AssertFacing(180f, turn);
        Assert.Equal("end", heard[^1]);

        // With the turn object gone, even direction 99 does not throw, so the table is not read
        // when there is nothing to turn.
        EngineObject.DestroyImmediate(turn);
        mover.SetDir(99);
        mover.SetMoveTask(5, 5, 500);
        Frames(2);
    }

    [Fact]
    public void A_task_set_by_the_end_action_runs_as_the_next_leg()
    {
        var legs = new Queue<(int X, int Y)>([(1, 0), (1, 1)]);
        mover.FlushPosition(0, 0);
        mover.SetMoveEndAction(() =>
        {
            heard.Add("end");
            if (legs.Count > 0)
            {
                var (x, y) = legs.Dequeue();
                mover.SetMoveTask(x, y, 250);
            }
        });
        // This task ends where it starts and only sets off the chain. Cell (0, 0) was recorded by
        // FlushPosition, so the first entry is a bare end; each leg then takes two frames and
        // enters its cell halfway.
        mover.SetMoveTask(0, 0, 0);

        Frames(8);
        Assert.Equal(new[] { "end", "grid 1,0", "end", "grid 1,1", "end" }, heard);
        Assert.Equal(new Vector3(1.5f, -1.5f, MapUtil.GetPixelZ(-1.5f)), Position);
    }
}

/*
 * Tests RoleMovememnt, which moves its object to a target at a pace given in milliseconds per unit
 * of distance. A test sets the pace, then the target, and advances the engine in quarter-second
 * frames to compare positions. Progress depends on the engine's time scale and on a static scale
 * shared by all movers, which is why the constructor and Dispose both set that one back to 1.
 */
using Orvek.Client.Tests.Framework;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;

namespace Orvek.Client.Tests.World;

[Collection(ConsoleCollection.Name)]
public sealed class RoleMovememntTests : IDisposable
{
    private readonly EngineScope scope = new();
    private readonly RoleMovememnt mover;

    public RoleMovememntTests()
    {
        RoleMovememnt.timeScale = 1f;
        mover = new SceneObject("role").AddComponent<RoleMovememnt>();
    }

    public void Dispose()
    {
        RoleMovememnt.timeScale = 1f;
        scope.Dispose();
    }

    private Vector3 Position => mover.Transform!.Position;

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            scope.Engine.StepSeconds(0.25);
        }
    }

    [Fact]
    public void A_move_takes_distance_times_the_pace_on_scaled_time_and_the_class_scale_freezes_every_move()
    {
        // At 500 ms per unit the 2 units take one second, so two frames reach x 1. The other mover
        // needs 1000 ms per unit and has gone 0.5 by then.
        mover.SetOnGridTime(500);
        mover.SetOnGridTime(0); // keeps the pace
        var other = new SceneObject("other").AddComponent<RoleMovememnt>();
        other.SetOnGridTime(1000);
        mover.SetTargetPos(new Vector3(2f, 0f, 0f), false);
        other.SetTargetPos(new Vector3(0f, -1f, 0f), false);

        Frames(2);
        Assert.Equal(1f, Position.x, 4);
        RoleMovememnt.timeScale = 0f;
        Frames(4);
        Assert.Equal(1f, Position.x, 4);
        Assert.Equal(-0.5f, other.Transform!.Position.y, 4);

        RoleMovememnt.timeScale = 1f;
        // At half speed two frames count as 0.25 s, which adds 0.5 to x: from 1 to 1.5. Two more
        // complete both moves.
        scope.Engine.Runtime.Time.TimeScale = 0.5f;
        Frames(2);
        Assert.Equal(1.5f, Position.x, 4);
        Frames(2);
        Assert.Equal(new Vector3(2f, 0f, 0f), Position);
        Assert.Equal(new Vector3(0f, -1f, 0f), other.Transform!.Position);

        // Idle now: nothing moves the object back.
        mover.Transform!.Position = Vector3.zero;
        Frames(2);
        Assert.Equal(Vector3.zero, Position);
    }

    [Theory]
    [InlineData(0.05f, false, 500)]
    [InlineData(5f, true, 500)]
    [InlineData(5f, false, 0)] // without a pace a move ends on its first step
    public void Short_forced_or_paceless_moves_land_on_the_target(float distance, bool force, int pace)
    {
        mover.SetOnGridTime(pace);
        var target = new Vector3(distance, 0f, 0f);
        mover.SetTargetPos(target, force);
        // A forced move, or one shorter than 0.1, is applied inside SetTargetPos, before any frame
        // runs.
        if (force || distance < 0.1f)
        {
            Assert.Equal(target, Position);
        }

        Frames(1);
        Assert.Equal(target, Position);
    }

    [Fact]
    public void A_new_target_restarts_the_move_from_where_the_object_stands()
    {
        mover.SetOnGridTime(1000);
        mover.SetTargetPos(new Vector3(4f, 0f, 0f), false);
        Frames(4);
        // After one second at one unit per second the object stands at x 1, exactly where the new
        // target is. If the old move went on, two more frames would carry it to 1.5.
        mover.SetTargetPos(new Vector3(1f, 0f, 0f), false);
        Frames(2);
        Assert.Equal(1f, Position.x, 4);
        Assert.Equal(0f, Position.y, 4);
    }
}

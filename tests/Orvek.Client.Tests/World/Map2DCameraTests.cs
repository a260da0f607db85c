/*
 * Checks that a Map2DCamera stays on its target plus an offset, moves the tile window of the map
 * bound to it, and shakes around the target. A MapBed supplies the headless engine, the maps and
 * the cameras. Each test sets a target or map, steps frames, and compares the camera's position or
 * the window read through MapTiles. The camera component needs one frame before a map can be bound
 * to it, which NewMapCamera takes care of.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;

namespace Orvek.Client.Tests.World;

public sealed class Map2DCameraTests : IDisposable
{
    private readonly MapBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// The single step gives the component its first frame; SetCurMap throws without it.
    /// </summary>
    private Map2DCamera NewMapCamera()
    {
        var camera = MapBed.NewCamera(5f);
        var mapCamera = camera.SceneObject!.AddComponent<Map2DCamera>();
        bed.Engine.Step();
        return mapCamera;
    }

    [Fact]
    public void The_camera_follows_its_target_with_the_offset_and_moves_at_once_when_given_one()
    {
        var mapCamera = NewMapCamera();
        var target = new SceneObject("hero");
        target.Transform.Position = new Vector3(10f, -5f, 0f);
        mapCamera.cameraOffset = new Vector3(0f, 0f, -10f);

        mapCamera.SetFollowTarget(target);
        Assert.Equal(new Vector3(10f, -5f, -10f), mapCamera.Transform!.Position);

        target.Transform.Position = new Vector3(20f, -8f, 0f);
        bed.Engine.Step();
        Assert.Equal(new Vector3(20f, -8f, -10f), mapCamera.Transform.Position);

        // A destroyed target counts as none: the camera stays where it is.
        SceneObject.Destroy(target);
        bed.Engine.Step(2);
        Assert.Equal(new Vector3(20f, -8f, -10f), mapCamera.Transform.Position);
    }

    [Fact]
    public void The_tile_window_follows_a_jump_one_frame_later_and_stops_when_unbound()
    {
        var mapCamera = NewMapCamera();
        var map = bed.NewMap();
        map.StartLoad("m", MapBed.Description(40 * 256, 40 * 256));
        mapCamera.SetCurMap(map);
        // The window reads first and last column, then first and last row. A tile is 256 / 64 = 4
        // units, and the view reaches 8.9 units right and 5 down from the origin, so the last
        // indexes are 3 and 2.
        Assert.Equal((0, 3, 0, 2), MapTiles.Window(map));

        var target = new SceneObject("hero");
        mapCamera.SetFollowTarget(target);
        target.Transform.Position = new Vector3(80f, -80f, 0f);
        // The first frame after the jump still shows the old window, so a test of streaming has to
        // step twice.
        bed.Engine.Step();
        Assert.Equal((0, 3, 0, 2), MapTiles.Window(map));
        bed.Engine.Step();
        // Around (80, -80) the view spans x from 71.1 to 88.9 and y from -75 to -85. Divided by 4
        // that is 17.8 to 22.2 and 18.75 to 21.25, which gives 17 to 23 and 18 to 22.
        Assert.Equal((17, 23, 18, 22), MapTiles.Window(map));

        // Unbinding only stops the updates: the map keeps its last window and its placed tiles.
        mapCamera.SetCurMap(null);
        var placed = MapTiles.Placed(map).Length;
        target.Transform.Position = Vector3.zero;
        bed.Engine.Step(2);
        Assert.Equal((17, 23, 18, 22), MapTiles.Window(map));
        Assert.Equal(placed, MapTiles.Placed(map).Length);
    }

    [Fact]
    public void Binding_a_map_before_the_camera_started_fails_but_keeps_the_map()
    {
        var map = bed.NewMap();
        map.StartLoad("m", MapBed.Description(40 * 256, 40 * 256));
        // A camera whose map component has not had its first frame yet.
        var mapCamera = MapBed.NewCamera(5f).SceneObject!.AddComponent<Map2DCamera>();
        mapCamera.Transform!.Position = new Vector3(80f, -80f, 0f);

        Assert.Throws<NullReferenceException>(() => mapCamera.SetCurMap(map));
        Assert.Empty(MapTiles.Placed(map));

        // The map stayed bound: once started, the camera sizes its window and streams it every late frame.
        bed.Engine.Step();
        mapCamera.UpdateCameraSize();
        bed.Engine.Step();
        Assert.Equal((17, 23, 18, 22), MapTiles.Window(map));
    }

    /// <summary>
    /// maxTurns bounds how many different offsets follow one another during the shake, so it grows
    /// with vibrato.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 10, 11)]
    [InlineData(0.5f, 2f, 1, 3)]
    public void A_shake_keeps_the_camera_at_its_strength_from_the_target_and_ends_exactly_on_it(float duration, float strength, int vibrato, int maxTurns)
    {
        var mapCamera = NewMapCamera();
        var target = new SceneObject("hero");
        target.Transform.Position = new Vector3(3f, -4f, 0f);
        mapCamera.SetFollowTarget(target);
        mapCamera.Shake(duration, strength, vibrato);

        var directions = new List<Vector3>();
        // Ends the loop after 200 frames if the offset never returns to zero.
        var guard = 0;
        bed.Engine.Step();
        while (mapCamera.ShakeOffset != Vector3.zero && guard++ < 200)
        {
            var offset = mapCamera.Transform!.Position - new Vector3(3f, -4f, 0f);
            Assert.Equal(strength, MathF.Sqrt(offset.x * offset.x + offset.y * offset.y), 3);
            Assert.Equal(0f, offset.z);
            // An offset can hold for several frames, so only a change counts as a new turn.
            if (directions.Count == 0 || directions[^1] != offset)
            {
                directions.Add(offset);
            }

            bed.Engine.Step();
        }

        Assert.InRange(directions.Count, 2, maxTurns);
        bed.Engine.Step();
        Assert.Equal(new Vector3(3f, -4f, 0f), mapCamera.Transform!.Position);
    }

    /// <summary>
    /// The target stands at the origin, so any shake would show at once as a position other than
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0.3f, 0f)]
    public void A_negative_or_zero_strength_shake_moves_nothing(float duration, float strength)
    {
        var mapCamera = NewMapCamera();
        mapCamera.SetFollowTarget(new SceneObject("hero"));
        mapCamera.Shake(duration, strength);
        for (var i = 0; i < 30; i++)
        {
            bed.Engine.Step();
            Assert.Equal(Vector3.zero, mapCamera.Transform!.Position);
        }
    }
}

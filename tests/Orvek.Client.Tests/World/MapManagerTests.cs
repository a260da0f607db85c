/*
 * Checks MapManager against a small map that is loaded through the scene objects the manager
 * itself creates. Constructing the manager builds the MapView tree, the helper then finds the map
 * layer by name and loads JSON into its Map2D, and the queries on the manager answer from that
 * map. The tests share one MapBed per test, which is disposed afterwards. The last test covers the
 * id set that map cells use.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using OrvekTS;

namespace Orvek.Client.Tests.World;

public sealed class MapManagerTests : IDisposable
{
    private readonly MapBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>A manager over a map of 20 columns and 10 rows: all free but cell (2, 3) blocked and (4, 5) alpha.</summary>
    private static MapManager ManagerWithMap()
    {
        // The manager must exist first, because its constructor creates the MapView/map_layer
        // object that is looked up below.
        var manager = new MapManager();
        // Cells are stored column by column, so cell (x, y) has index x * 10 + y: (2, 3) is 23 and
        // (4, 5) is 45.
        var grids = Enumerable.Repeat(1, 200).ToArray();
        grids[2 * 10 + 3] = 0;
        grids[4 * 10 + 5] = 3;
        // The map is found the way the scripts find it: by the names of its objects.
        SceneObject.Find("MapView/map_layer")!.GetComponent<Map2D>()!.StartLoad("m", "{\"pixWidth\":1280,\"pixHeight\":640,\"maxX\":20,\"maxY\":10,\"grids\":[" + string.Join(",", grids) + "]}");
        return manager;
    }

    [Fact]
    public void The_manager_builds_the_world_view_skeleton_on_its_layers()
    {
        // Root objects may exist already, so the test skips those counted here and looks at what
        // the constructor added.
        var before = Scene.RootObjects.Count;
        _ = new MapManager();
        var root = Assert.Single(Scene.RootObjects.Skip(before));
        Assert.Equal(("MapView", 2), (root.Name, root.Transform.ChildCount));
        var mapLayer = root.Transform.GetChild(0).SceneObject!;
        Assert.Equal(("map_layer", "2DTerrain"), (mapLayer.Name, Layers.LayerToName(mapLayer.Layer)));
        Assert.NotNull(mapLayer.GetComponent<Map2D>());
        var entityLayer = root.Transform.GetChild(1).SceneObject!;
        Assert.Equal(("entity_layer", "Entity"), (entityLayer.Name, Layers.LayerToName(entityLayer.Layer)));
    }

    /// <summary>
    /// Direction 3 adds to both x and y, so range 2 takes (5, 5) to (7, 7). Each axis is clamped by
    /// itself: (18, 8) in direction 1 with range 4 gives (22, 4), which becomes (19, 4). A
    /// direction of 9 moves nothing, and a negative range steps backwards.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 3, 2, 7, 7)]
    [InlineData(5, 5, 6, 10, 0, 5)]
    [InlineData(5, 5, 0, 9, 5, 0)]
    [InlineData(18, 8, 1, 4, 19, 4)]
    [InlineData(5, 5, 9, 3, 5, 5)]
    [InlineData(5, 5, 2, -3, 2, 5)]
    [InlineData(5, 5, 4, 30, 5, 9)]
    public void A_range_in_a_direction_steps_and_clamps_into_the_map(int x, int y, int dir, int range, int ex, int ey)
    {
        Assert.Equal(new Vector2Int(ex, ey), ManagerWithMap().GetPosRangeByDir(x, y, dir, range));
    }

    [Theory]
    [InlineData(-1, 0, false, false)]
    [InlineData(0, -1, false, false)]
    [InlineData(20, 0, false, false)]
    [InlineData(0, 10, false, false)]
    [InlineData(2, 3, false, false)]
    [InlineData(4, 5, true, true)]
    [InlineData(19, 9, true, false)]
    public void Cell_checks_answer_false_outside_the_map(int x, int y, bool walkable, bool alpha)
    {
        var manager = ManagerWithMap();
        Assert.Equal((walkable, alpha), (manager.CheckMapWalkAble(x, y), manager.CheckMapAlpha(x, y)));
    }

    [Fact]
    public void Before_the_first_load_ranges_collapse_and_checks_are_false_and_without_a_map_ranges_stay()
    {
        var manager = new MapManager();
        Assert.Equal(new Vector2Int(-1, -1), manager.GetPosRangeByDir(5, 5, 3, 2));
        Assert.False(manager.CheckMapWalkAble(0, 0));
        Assert.False(manager.CheckMapAlpha(0, 0));

        // With the map object gone there are no bounds to clamp to, so the start cell comes back
        // without even the step applied.
        SceneObject.DestroyImmediate(SceneObject.Find("MapView"));
        Assert.Equal(new Vector2Int(5, 5), manager.GetPosRangeByDir(5, 5, 3, 2));
        Assert.False(manager.CheckMapWalkAble(0, 0));
    }

    [Fact]
    public void A_cell_set_holds_each_id_once_and_empties_for_the_pool()
    {
        var set = new MapGridObjects();
        Assert.Null(set.GetOne());
        set.Add(7);
        set.Add(7);
        set.Add(ulong.MaxValue);
        set.Delete(99);
        Assert.Equal(2, set.Count);
        Assert.True(set.Contains(ulong.MaxValue));
        // Which id GetOne returns is left open, so either of the two is accepted.
        Assert.Contains(set.GetOne()!.Value, new ulong[] { 7, ulong.MaxValue });

        set.Clear();
        Assert.False(set.Contains(7));
        Assert.Equal(0, set.Count);
    }
}

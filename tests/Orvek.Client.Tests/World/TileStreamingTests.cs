/*
 * Drives the tile streaming of Map2D by hand: a test moves the view with CallLateUpdate and
 * decides through MapBed when each picture load completes. A tile covers 256 picture pixels and 4
 * world units, with rows running down into negative y, and its name is row_column. When the window
 * moves, tiles that leave go to the static TilesPool and entering ones are drawn from it, while
 * loads start nearest first up to a limit. MapTiles reads the window, the places and the pictures
 * back out of the map.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;

namespace Orvek.Client.Tests.World;

public sealed class TileStreamingTests : IDisposable
{
    private readonly MapBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>A map of 10 × 8 tiles named m10 with a window of 7 × 5 tiles (half window 3, 2).</summary>
    private Map2D LoadedMap()
    {
        // 2560 / 256 = 10 columns and 2048 / 256 = 8 rows. Setting the view after the load already
        // runs one streaming step, so the returned map has its tiles placed and its first loads
        // started.
        var map = bed.NewMap();
        map.StartLoad("m10", MapBed.Description(2560, 2048));
        map.SetCameraView(MapBed.NewCamera(5f));
        return map;
    }

    [Theory]
    [InlineData(5f, 1600, 900, 3, 2)]
    [InlineData(10f, 1600, 900, 7, 4)]
    [InlineData(1.2f, 100, 100, 0, 0)]
    public void The_half_window_follows_the_ortho_size_and_aspect(float size, int width, int height, int halfX, int halfY)
    {
        var map = bed.NewMap();
        map.SetCameraView(MapBed.NewCamera(size, width, height));
        // Before the first load the tile grid has no places, so nothing streams.
        Assert.Empty(MapTiles.Placed(map));

        // With 40 × 40 tiles, the window around tile 20 stays clear of the edges in each of the
        // cases, so no clamping hides its true size.
        map.StartLoad("m40", MapBed.Description(40 * 256, 40 * 256));
        // 20 × 4 + 1 = 81 lies inside tile 20, which spans 80 to 84, so the result does not hang
        // on a tile border.
        map.CallLateUpdate(new Vector3(20 * 4 + 1, -(20 * 4 + 1), 0));
        Assert.Equal((20 - halfX, 20 + halfX, 20 - halfY, 20 + halfY), MapTiles.Window(map));
        // A half window of 3 and 2 gives 7 × 5 = 35 tiles; one of 0 and 0 still gives the tile
        // under the view.
        Assert.Equal((2 * halfX + 1) * (2 * halfY + 1), MapTiles.Placed(map).Length);
    }

    [Fact]
    public void The_window_is_clamped_to_the_map_and_names_and_places_its_tiles()
    {
        var map = LoadedMap();
        // Around tile (0, 0) the window would start at -3 and -2; clamped it keeps columns 0 to 3
        // and rows 0 to 2, which is 4 × 3 = 12 tiles.
        Assert.Equal((0, 3, 0, 2), MapTiles.Window(map));
        Assert.Equal(12, MapTiles.Placed(map).Length);
        var tile = MapTiles.At(map, 3, 1)!;
        // Tiles are placed by their centre: 3 × 4 + 2 = 14 across and -(1 × 4 + 2) = -6 down.
        Assert.Equal(new Vector3(14f, -6f, 100f), tile.Transform.Position);
        Assert.Equal(new Vector3(4f, 4f, 4f), tile.Transform.LocalScale);
        // Four loads are already running and each round completes them and starts the next four,
        // so the twelve are all requested after two rounds.
        for (var i = 0; i < 3; i++)
        {
            bed.CompleteTiles();
            map.CallLateUpdate(Vector3.zero);
        }

        Assert.Equal(MapTiles.Placed(map).Select(t => "m10/" + t.Name + ".jpg").Order(), bed.TileLoads.Select(l => l.Key).Order());

        map.CallLateUpdate(new Vector3(9 * 4 + 1, -(7 * 4 + 1), 0));
        // The view is in the last tile, (9, 7), so the far edges clamp instead: 9 - 3 = 6 and 7 -
        // 2 = 5.
        Assert.Equal((6, 9, 5, 7), MapTiles.Window(map));
        Assert.Equal(12, MapTiles.Placed(map).Length);
    }

    [Fact]
    public void The_nearest_tiles_load_first_and_never_more_than_the_limit()
    {
        var map = LoadedMap();
        Assert.Equal(4, bed.TileLoads.Count);
        Assert.Contains("m10/0_0.jpg", bed.TileLoads.Select(l => l.Key));
        // Row 2, column 3 is the corner of the window farthest from the view, so it must not be
        // among the first four loads.
        Assert.All(bed.TileLoads.Skip(1), l => Assert.NotEqual("m10/2_3.jpg", l.Key));

        // Still four loading: the next step starts nothing.
        map.CallLateUpdate(Vector3.zero);
        Assert.Equal(4, bed.TileLoads.Count);

        bed.CompleteTiles();
        var shown = MapTiles.Placed(map).Where(MapTiles.Shown).ToArray();
        // A tile is shown once its own picture has arrived, so the visible tiles match the
        // completed loads exactly.
        Assert.Equal(bed.TileLoads.Select(l => l.Key).Order(), shown.Select(t => "m10/" + t.Name + ".jpg").Order());
        Assert.All(shown, t => Assert.NotSame(bed.DefaultTileTexture, MapTiles.Picture(t)));

        map.CallLateUpdate(Vector3.zero);
        Assert.Equal(8, bed.TileLoads.Count);
    }

    [Fact]
    public void A_failed_picture_leaves_its_tile_done_without_a_picture_and_it_is_not_asked_again()
    {
        var map = LoadedMap();
        var first = bed.TileLoads[0];
        // Completing with null is how the bed plays a failed load.
        first.Complete(null);
        bed.CompleteTiles();
        // Eight tiles are still to be requested at up to four a step, so five rounds leave ample
        // chance for the failed key to be asked for again.
        for (var i = 0; i < 5; i++)
        {
            map.CallLateUpdate(Vector3.zero);
            bed.CompleteTiles();
        }

        Assert.Single(bed.TileLoads, l => l.Key == first.Key);
        Assert.False(MapTiles.Shown(MapTiles.ForKey(map, first.Key)));
    }

    [Fact]
    public void Moving_one_column_swaps_only_that_column_and_keeps_the_pictures_inside()
    {
        var map = LoadedMap();
        // x = 12 is tile 3, where the window is no longer cut off on the left: columns 0 to 6,
        // rows 0 to 2, 21 tiles.
        map.CallLateUpdate(new Vector3(3 * 4, 0, 0));
        bed.CompleteTiles();
        for (var i = 0; i < 8; i++)
        {
            map.CallLateUpdate(new Vector3(3 * 4, 0, 0));
            bed.CompleteTiles();
        }

        Assert.Equal((0, 6, 0, 2), MapTiles.Window(map));
        var kept = MapTiles.At(map, 3, 1)!;
        var keptPicture = MapTiles.Picture(kept);
        // The leaving column has to be read before the move, as its tiles lose their places with
        // it.
        var leaving = Enumerable.Range(0, 3).Select(y => MapTiles.At(map, 0, y)!).ToArray();
        var loadsBefore = bed.TileLoads.Count;

        map.CallLateUpdate(new Vector3(4 * 4, 0, 0));

        Assert.Equal((1, 7, 0, 2), MapTiles.Window(map));
        Assert.Same(kept, MapTiles.At(map, 3, 1));
        Assert.Same(keptPicture, MapTiles.Picture(kept));
        Assert.True(MapTiles.Shown(kept));
        // One picture is released for each of the three rows of column 0.
        Assert.Equal(3, bed.Released.Count);
        // The pool hands the left tiles to the entering column, showing the default picture until theirs arrives.
        var entered = MapTiles.Placed(map).Where(t => MapTiles.Place(t).X == 7).ToArray();
        Assert.Equal(["0_7", "1_7", "2_7"], entered.Select(t => t.Name).Order());
        Assert.All(entered, t => Assert.Contains(t, leaving));
        Assert.All(entered, t => Assert.Same(bed.DefaultTileTexture, MapTiles.Picture(t)));
        Assert.All(entered, t => Assert.False(MapTiles.Shown(t)));
        // Three loads fit under the limit of four, so the whole new column starts loading in this
        // one step.
        Assert.Equal(loadsBefore + 3, bed.TileLoads.Count);
    }

    [Fact]
    public void A_tile_that_leaves_while_loading_joins_the_pool_only_when_its_load_completes()
    {
        var map = LoadedMap();
        var loading = MapTiles.At(map, 0, 0)!;
        var load = bed.TileLoads.Single(l => l.Key == "m10/0_0.jpg");
        var placed = MapTiles.Placed(map);
        // Matched to tiles before the view moves, while the keys can still be found among the
        // placed tiles.
        var stillLoading = bed.TileLoads.Where(l => !l.Completed).Select(l => MapTiles.ForKey(map, l.Key)).ToArray();

        // Far left: the window is empty in x, every tile leaves and none enters; the four loading ones stay out of the pool.
        map.CallLateUpdate(new Vector3(-40, 0, 0));
        // x = -40 is ten tiles left of the map, so even the window's right edge, -10 + 3 = -7,
        // falls short of column 0.
        Assert.Empty(MapTiles.Placed(map));
        Assert.False(loading.ActiveSelf);
        var pooled = MapTiles.TakeFree(placed);
        // Twelve tiles left, four of them still loading, so eight are free in the pool.
        Assert.Equal((12, 4, 8), (placed.Length, stillLoading.Length, pooled.Count));
        Assert.Empty(pooled.Intersect(stillLoading));

        // Back again before the load completes: another tile takes the place and loads the same key.
        map.CallLateUpdate(Vector3.zero);
        Assert.NotSame(loading, MapTiles.At(map, 0, 0));
        // The first load of this key is still running for the old tile, so the new tile needs a
        // request of its own.
        Assert.Equal(2, bed.TileLoads.Count(l => l.Key == "m10/0_0.jpg"));

        load.Complete(new FakeTexture(256, 256));
        Assert.False(loading.ActiveSelf);
        Assert.False(MapTiles.Shown(loading));
        // The late picture is given back straight away instead of being put on a tile that has
        // left, and that tile then becomes free and is the next one handed out.
        Assert.Equal([load.Token], bed.Released);
        Assert.Same(loading, TilesPool.Alloc()!.GO);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_a_map_gives_back_every_picture_its_tiles_show_or_still_load(bool immediately)
    {
        var map = LoadedMap();
        bed.CompleteTiles("m10/0_0.jpg", "m10/0_1.jpg");
        // A higher limit lets further loads start beside the two finished ones, so the map is
        // destroyed with both kinds present.
        map.SetMaxLoadCount(8);
        map.CallLateUpdate(Vector3.zero);
        var shown = bed.TileLoads.Where(l => l.Completed).Select(l => l.Token).ToArray();
        var pending = bed.TileLoads.Where(l => !l.Completed).ToArray();
        Assert.Equal(2, shown.Length);
        Assert.NotEmpty(pending);
        Assert.Empty(bed.Released);

        if (immediately) EngineObject.DestroyImmediate(map.SceneObject!);
        else EngineObject.Destroy(map.SceneObject!);
        // Destroy takes effect in the course of a frame, so the step is needed for the delayed
        // case; the immediate one simply passes through it.
        bed.Engine.Step();
        Assert.Equal(shown, bed.Released);

        // Loads still running when the map went are given back as they complete, and no dead tile returns to the pool.
        foreach (var load in pending) load.Complete(new FakeTexture(256, 256));
        Assert.Equal(shown.Concat(pending.Select(l => l.Token)), bed.Released);
        // A tile destroyed with the map but put back by its late load would come out here as a
        // dead object.
        Assert.True(EngineObject.IsAlive(TilesPool.Alloc()!.GO));
    }

    [Fact]
    public void No_loads_start_while_the_limit_is_zero_and_raising_it_lets_them_start()
    {
        var map = bed.NewMap();
        map.SetMaxLoadCount(0);
        map.SetMaxTextureCacheSize(9);
        map.StartLoad("m10", MapBed.Description(2560, 2048));
        map.SetCameraView(MapBed.NewCamera(5f));
        Assert.Empty(bed.TileLoads);

        // The new limit is followed by an update, which is what starts the two loads.
        map.SetMaxLoadCount(2);
        map.CallLateUpdate(Vector3.zero);
        Assert.Equal(2, bed.TileLoads.Count);
    }

    [Fact]
    public void Load_all_places_and_loads_every_tile_and_stops_the_streaming_for_good()
    {
        var map = bed.NewMap();
        // Partly filled tiles count as whole ones: 1000 / 256 rounds up to 4 columns and 600 / 256
        // to 3 rows, 12 in all.
        map.StartLoad("m", MapBed.Description(1000, 600));
        map.LoadAllTilesAsync();
        map.SetCameraView(MapBed.NewCamera(1f));

        // All twelve run at once, so this path does not keep to the limit that streaming obeys.
        Assert.Equal(12, bed.TileLoads.Count(l => !l.Completed));
        Assert.Equal(12, MapTiles.Placed(map).Length);
        map.CallLateUpdate(new Vector3(100, -100, 0));
        Assert.Equal(12, MapTiles.Placed(map).Length);

        // A new load clears the tiles of the old map, but streaming stays off, so neither the
        // update nor the new view places any.
        map.StartLoad("n", MapBed.Description(1000, 600));
        map.CallLateUpdate(Vector3.zero);
        map.SetCameraView(MapBed.NewCamera(5f));
        Assert.Empty(MapTiles.Placed(map));
    }

    /// <summary>
    /// The amount to prepare is 28 here: with 27 free one tile is missing, with 28 none, and with 0
    /// free the step makes three instead of all 28.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(27, 1)]
    [InlineData(28, 0)]
    public void A_pool_top_up_makes_at_most_three_tiles_towards_the_prepare_amount(int free, int made)
    {
        var parent = new SceneObject("parent").Transform;
        for (var i = 0; i < free; i++)
        {
            TilesPool.Release(TilesPool.CretaTile());
        }

        TilesPool.PrepareLoad(parent);
        var madeTiles = Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).SceneObject!).ToArray();
        Assert.Equal(made, madeTiles.Length);
        // The new tiles went onto the pool, and come out first.
        Assert.Equal(madeTiles.Reverse(), MapTiles.TakeFree(madeTiles));
    }

    [Fact]
    public void Without_a_template_the_pool_hands_out_none_and_a_load_stops_at_the_top_up()
    {
        var map = bed.NewMap();
        TilesPool.SetTilePrefab(null);
        Assert.Null(TilesPool.Alloc());
        // StartLoad tops up the pool, and making a tile without a template throws, whereas Alloc
        // merely returns null.
        Assert.Throws<ArgumentException>(() => map.StartLoad("m", MapBed.Description(256, 256)));

        TilesPool.SetTilePrefab(bed.Template);
        TilesPool.PrepareAmount = 0;
        var tile = TilesPool.Alloc()!;
        TilesPool.Release(tile);
        TilesPool.ReleaseAll();
        bed.Engine.Step();
        // ReleaseAll destroys the pooled tiles as well as forgetting them, so the next Alloc has
        // to make a fresh one.
        Assert.False(EngineObject.IsAlive(tile.GO));
        Assert.NotSame(tile, TilesPool.Alloc());
    }
}

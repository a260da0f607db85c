using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;

namespace Orvek.Client.Tests.World;

[Collection("Engine")]
public sealed class TileStreamingTests : IDisposable
{
    private readonly MapBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>A map of 10 × 8 tiles named m10 with a window of 7 × 5 tiles (half window 3, 2).</summary>
    private Map2D LoadedMap()
    {
        var map = bed.NewMap();
        map.StartLoad("m10", MapBed.Description(2560, 2048));
        map.SetCameraView(MapBed.NewCamera(5f));
        return map;
    }

    private static string Places(Map2D map) =>
        string.Join(" ", map.TilesList.Select(t => t.X + "," + t.Y).Order(StringComparer.Ordinal));

    [Theory]
    [InlineData(5f, 1600, 900, 3, 2)]
    [InlineData(10f, 1600, 900, 7, 4)]
    [InlineData(1.2f, 100, 100, 0, 0)]
    public void The_half_window_follows_the_ortho_size_and_aspect(float size, int width, int height, int halfX, int halfY)
    {
        var map = bed.NewMap();
        map.SetCameraView(MapBed.NewCamera(size, width, height));
        Assert.Equal((halfX, halfY), map.HalfWindow);
        // Before the first load the tile grid has no places, so nothing streams.
        Assert.Empty(map.TilesList);
    }

    [Fact]
    public void The_window_is_clamped_to_the_map_and_names_and_places_its_tiles()
    {
        var map = LoadedMap();
        Assert.Equal((0, 3, 0, 2), map.Window);
        Assert.Equal(12, map.TilesList.Count);
        var tile = map.TileAt(3, 1)!;
        Assert.Equal(("1_3", "m10/1_3.jpg"), (tile.GO!.Name, tile.ResKey));
        Assert.Equal(new Vector3(14f, -6f, 100f), tile.GO.Transform.Position);
        Assert.Equal(new Vector3(4f, 4f, 4f), tile.GO.Transform.LocalScale);
        Assert.True(tile.GO.ActiveSelf);

        map.CallLateUpdate(new Vector3(9 * 4 + 1, -(7 * 4 + 1), 0));
        Assert.Equal((6, 9, 5, 7), map.Window);
        Assert.Equal(12, map.TilesList.Count);
    }

    [Fact]
    public void The_nearest_tiles_load_first_and_never_more_than_the_limit()
    {
        var map = LoadedMap();
        Assert.Equal(4, bed.TileLoads.Count);
        Assert.Contains("m10/0_0.jpg", bed.TileLoads.Select(l => l.Key));
        Assert.All(bed.TileLoads.Skip(1), l => Assert.NotEqual("m10/2_3.jpg", l.Key));

        // Still four loading: the next step starts nothing.
        map.CallLateUpdate(Vector3.zero);
        Assert.Equal(4, bed.TileLoads.Count);

        bed.CompleteTiles();
        var shown = map.TilesList.Where(t => t.Statu == TileLoadStatu.Done).ToArray();
        Assert.Equal(4, shown.Length);
        Assert.All(shown, t => Assert.True(t.RendererOn));
        Assert.All(shown, t => Assert.NotSame(bed.DefaultTileTexture, t.ShownTexture));
        Assert.All(map.TilesList.Where(t => t.Statu == TileLoadStatu.Inited), t => Assert.False(t.RendererOn));

        map.CallLateUpdate(Vector3.zero);
        Assert.Equal(8, bed.TileLoads.Count);
    }

    [Fact]
    public void A_failed_picture_leaves_its_tile_done_without_a_picture_and_it_is_not_asked_again()
    {
        var map = LoadedMap();
        var first = bed.TileLoads[0];
        first.Complete(null);
        bed.CompleteTiles();
        for (var i = 0; i < 5; i++)
        {
            map.CallLateUpdate(Vector3.zero);
            bed.CompleteTiles();
        }

        Assert.Single(bed.TileLoads, l => l.Key == first.Key);
        var tile = map.TilesList.Single(t => t.ResKey == first.Key);
        Assert.Equal(TileLoadStatu.Done, tile.Statu);
        Assert.False(tile.RendererOn);
    }

    [Fact]
    public void Moving_one_column_swaps_only_that_column_and_keeps_the_pictures_inside()
    {
        var map = LoadedMap();
        map.CallLateUpdate(new Vector3(3 * 4, 0, 0));
        bed.CompleteTiles();
        for (var i = 0; i < 8; i++)
        {
            map.CallLateUpdate(new Vector3(3 * 4, 0, 0));
            bed.CompleteTiles();
        }

        Assert.Equal((0, 6, 0, 2), map.Window);
        var kept = map.TileAt(3, 1)!;
        var keptPicture = kept.ShownTexture;
        var leaving = Enumerable.Range(0, 3).Select(y => map.TileAt(0, y)!).ToArray();
        var loadsBefore = bed.TileLoads.Count;

        map.CallLateUpdate(new Vector3(4 * 4, 0, 0));

        Assert.Equal((1, 7, 0, 2), map.Window);
        Assert.Same(kept, map.TileAt(3, 1));
        Assert.Same(keptPicture, kept.ShownTexture);
        Assert.Equal(TileLoadStatu.Done, kept.Statu);
        Assert.Equal(3, bed.Released.Count);
        // The pool hands the left tiles to the entering column, showing the default picture until theirs arrives.
        var entered = map.TilesList.Where(t => t.X == 7).ToArray();
        Assert.Equal(["7,0", "7,1", "7,2"], entered.Select(t => t.X + "," + t.Y).Order());
        Assert.All(entered, t => Assert.Contains(t, leaving));
        Assert.All(entered, t => Assert.Same(bed.DefaultTileTexture, t.ShownTexture));
        Assert.All(entered, t => Assert.False(t.RendererOn));
        Assert.Equal(loadsBefore + 3, bed.TileLoads.Count);
    }

    [Fact]
    public void A_tile_that_leaves_while_loading_joins_the_pool_only_when_its_load_completes()
    {
        var map = LoadedMap();
        var loading = map.TileAt(0, 0)!;
        var load = bed.TileLoads.Single(l => l.Key == "m10/0_0.jpg");
        var freeBefore = TilesPool.FreeCount;

        // Far left: the window is empty in x, every tile leaves and none enters.
        map.CallLateUpdate(new Vector3(-40, 0, 0));
        Assert.Empty(map.TilesList);
        Assert.Equal(TileLoadStatu.CancelTextureLoading, loading.Statu);
        Assert.Equal(freeBefore + 8, TilesPool.FreeCount);

        // Back again before the load completes: another tile takes the place and loads the same key.
        map.CallLateUpdate(Vector3.zero);
        Assert.NotSame(loading, map.TileAt(0, 0));
        Assert.Equal(2, bed.TileLoads.Count(l => l.Key == "m10/0_0.jpg"));

        load.Complete(new FakeTexture(256, 256));
        Assert.Equal(TileLoadStatu.None, loading.Statu);
        Assert.False(loading.RendererOn);
        Assert.Equal([load.Token], bed.Released);
        Assert.Same(loading, TilesPool.Alloc());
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
        Assert.Equal(9, map.TextureCache);

        map.SetMaxLoadCount(2);
        map.CallLateUpdate(Vector3.zero);
        Assert.Equal(2, bed.TileLoads.Count);
    }

    [Fact]
    public void Load_all_places_and_loads_every_tile_and_stops_the_streaming_for_good()
    {
        var map = bed.NewMap();
        map.StartLoad("m", MapBed.Description(1000, 600));
        map.LoadAllTilesAsync();
        map.SetCameraView(MapBed.NewCamera(1f));

        Assert.Equal(12, bed.TileLoads.Count(l => !l.Completed));
        Assert.Equal(12, map.TilesList.Count);
        map.CallLateUpdate(new Vector3(100, -100, 0));
        Assert.Equal(12, map.TilesList.Count);

        map.StartLoad("n", MapBed.Description(1000, 600));
        map.CallLateUpdate(Vector3.zero);
        map.SetCameraView(MapBed.NewCamera(5f));
        Assert.Empty(map.TilesList);
    }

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
        Assert.Equal(free + made, TilesPool.FreeCount);
        Assert.Equal(made, parent.ChildCount);
    }

    [Fact]
    public void Without_a_template_the_pool_hands_out_none_and_a_load_stops_at_the_top_up()
    {
        var map = bed.NewMap();
        TilesPool.SetTilePrefab(null);
        Assert.Null(TilesPool.Alloc());
        Assert.Throws<ArgumentException>(() => map.StartLoad("m", MapBed.Description(256, 256)));

        TilesPool.SetTilePrefab(bed.Template);
        TilesPool.PrepareAmount = 0;
        var tile = TilesPool.Alloc()!;
        TilesPool.Release(tile);
        TilesPool.ReleaseAll();
        Assert.Equal(0, TilesPool.FreeCount);
        bed.Engine.Step();
        Assert.False(EngineObject.IsAlive(tile.GO));
        Assert.NotSame(tile, TilesPool.Alloc());
    }
}

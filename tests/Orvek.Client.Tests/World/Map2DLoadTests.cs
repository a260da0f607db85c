/*
 * Checks what Map2D.StartLoad makes of a JSON description: the extent, the logic grid, the tile
 * grid, the static map key and the small picture on the mosaic quad. Each test gets a fresh
 * MapBed, whose fake pictures answer from a table or wait until the test completes them. Several
 * tests load a good description before a bad one, to see what of the earlier map is left. The
 * class shares the "Engine" collection because map key and tile template are static, and xunit
 * runs the tests of one collection one after another.
 */
using System.Text.Json;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;

namespace Orvek.Client.Tests.World;

[Collection("Engine")]
public sealed class Map2DLoadTests : IDisposable
{
    private readonly MapBed bed = new();

    public void Dispose() => bed.Dispose();

    [Fact]
    public void A_description_sets_the_extent_the_logic_grid_the_tile_grid_and_the_place()
    {
        var map = bed.NewMap();
        // Column-major cells; 256 and 259 keep their low 8 bits; the trailing 7 is beyond the grid.
        map.StartLoad("m10", """{"pixWidth":1000,"pixHeight":600,"maxX":2,"maxY":3,"grids":[1,0,3,1,256,259,7],"other":true}""");

        // The extent is in units of 64 pixels: 1000 / 64 = 15.625 and 600 / 64 = 9.375.
        Assert.Equal((15.625f, 9.375f, 2, 3), (map.Width, map.Height, map.Col, map.Row));
        // A camera that sees the whole map places every tile of its 4 × 3 grid.
        map.SetCameraView(MapBed.NewCamera(50f));
        Assert.Equal((0, 3, 0, 2), MapTiles.Window(map));
        Assert.Equal(("m10", "m10"), (map.Name, Map2D.MapKey));
        Assert.Equal(new Vector3(2f, -2f, 100f), map.Transform!.Position);
        // Cell (x, y) is grids[x * 3 + y]. A value of 0 blocks and 3 is alpha, so (1, 1) with 256
        // reads as 0 and blocks, and (1, 2) with 259 reads as 3.
        var cells = new[] { (0, 0), (0, 1), (0, 2), (1, 0), (1, 1), (1, 2) }
            .Select(c => (map.IsBlock(c.Item1, c.Item2), map.IsAlpha(c.Item1, c.Item2)));
        Assert.Equal([(false, false), (true, false), (false, true), (false, false), (true, false), (false, true)], cells);

        map.StartLoad("m11", MapBed.Description(256, 256));
        Assert.Equal(("m11", "m11"), (map.Name, Map2D.MapKey));
        // The camera view carries over to the new map, and a late update is enough to shrink the
        // window to its single tile.
        map.CallLateUpdate(Vector3.zero);
        Assert.Equal((0, 0, 0, 0), MapTiles.Window(map));
    }

    /// <summary>
    /// The rows are text that is no JSON, a missing height, a height that is not whole, and three
    /// cells for a grid of four.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"pixWidth":256,"maxX":1,"maxY":1,"grids":[1]}""")]
    [InlineData("""{"pixWidth":256,"pixHeight":256.5,"maxX":1,"maxY":1,"grids":[1]}""")]
    [InlineData("""{"pixWidth":256,"pixHeight":256,"maxX":2,"maxY":2,"grids":[1,1,1]}""")]
    public void A_bad_description_fails_the_load_and_leaves_the_map_not_initialised(string data)
    {
        var map = bed.NewMap();
        map.StartLoad("good", MapBed.Description(512, 512));
        var error = Record.Exception(() => map.StartLoad("bad", data));

        Assert.True(error is JsonException or KeyNotFoundException or FormatException or InvalidOperationException or IndexOutOfRangeException, error?.GetType().Name);
        map.SetCameraView(MapBed.NewCamera(5f));
        var before = bed.TileLoads.Count;
        // A map that is not initialised ignores the late update, so no tile is requested even
        // though it has a camera.
        map.CallLateUpdate(Vector3.zero);
        Assert.Equal(before, bed.TileLoads.Count);
    }

    /// <summary>
    /// 20000 × 20000 asks for 400 million cells and the list has three, so the size must be checked
    /// against the list before anything is allocated.
    /// </summary>
    [Theory]
    [InlineData(20000, 20000)]
    [InlineData(-1, 5)]
    public void A_grid_description_that_cannot_fill_its_size_is_refused_before_the_grid_is_made(int maxX, int maxY)
    {
        var map = bed.NewMap();
        map.StartLoad("good", MapBed.Description(512, 512));
        var grid = map._logicData;
        var data = $$"""{"pixWidth":256,"pixHeight":256,"maxX":{{maxX}},"maxY":{{maxY}},"grids":[1,1,1]}""";

        // The counter covers only this thread, which is enough because StartLoad parses and throws
        // before it returns. One mebibyte leaves room for the parser and the exception.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var error = Assert.Throws<JsonException>(() => map.StartLoad("bad", data));
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Contains("grids", error.Message, StringComparison.Ordinal);
        Assert.True(allocated < 1024 * 1024, $"{allocated} bytes were allocated for a description that could never fill them");
        Assert.Same(grid, map._logicData);
    }

    /// <summary>
    /// The queries do no checking of their own for callers: valid columns run from 0 to Col - 1,
    /// and before a load there is no grid at all.
    /// </summary>
    [Fact]
    public void Cell_queries_outside_the_grid_or_before_a_load_fail()
    {
        var map = bed.NewMap();
        Assert.Throws<NullReferenceException>(() => map.IsBlock(0, 0));
        map.StartLoad("m", """{"pixWidth":256,"pixHeight":256,"maxX":2,"maxY":2,"grids":[1,1,1,1]}""");
        Assert.Throws<IndexOutOfRangeException>(() => map.IsBlock(-1, 0));
        Assert.Throws<IndexOutOfRangeException>(() => map.IsAlpha(map.Col, 0));
    }

    [Theory]
    [InlineData(true, "Assets/AssetsPackage/map/smallmap/m1.jpg")]
    [InlineData(false, "Assets/AssetsPackage/map/InApkSmallMap/m1.jpg")]
    public void The_small_picture_comes_from_the_downloaded_folder_when_known_and_covers_the_map(bool known, string address)
    {
        if (known)
        {
            bed.KnownAddresses.Add("Assets/AssetsPackage/map/smallmap/m1.jpg");
        }

        var picture = new FakeTexture(20, 10);
        bed.Pictures[address] = picture;
        var map = bed.NewMap();
        map.StartLoad("m1", MapBed.Description(1280, 640));
        bed.Engine.Step();

        // Exactly one address is requested, so the folder is chosen from the known addresses and
        // not by trying one after the other.
        Assert.Equal([address], bed.PictureRequests);
        var renderer = bed.Mosaic.GetComponent<MeshRenderer>()!;
        Assert.Same(picture, renderer.material.mainTexture);
        // 1280 × 640 pixels are 20 × 10 units, and the quad is placed by its centre, hence half of
        // each, with y pointing down.
        Assert.Equal(new Vector3(10f, -5f, 120f), bed.Mosaic.Transform.LocalPosition);
        Assert.Equal(new Vector3(20f, 10f, 1f), bed.Mosaic.Transform.LocalScale);
    }

    [Fact]
    public void A_late_small_picture_of_an_earlier_load_stays_off_the_mosaic_of_the_newer_map()
    {
        var slow = new TaskCompletionSource<ITexture?>();
        bed.PendingPictures["Assets/AssetsPackage/map/InApkSmallMap/old.jpg"] = slow;
        var fresh = new FakeTexture(8, 8);
        bed.Pictures["Assets/AssetsPackage/map/InApkSmallMap/new.jpg"] = fresh;
        var map = bed.NewMap();

        map.StartLoad("old", MapBed.Description(256, 256));
        map.StartLoad("new", MapBed.Description(512, 512));
        bed.Engine.Step();
        // The old picture arrives only after the new one is shown. If it were applied, the texture
        // would change and the scale could fall from 512 / 64 = 8 to 256 / 64 = 4.
        slow.SetResult(new FakeTexture(4, 4));
        bed.Engine.Step(2);

        Assert.Same(fresh, bed.Mosaic.GetComponent<MeshRenderer>()!.material.mainTexture);
        Assert.Equal(new Vector3(8f, 8f, 1f), bed.Mosaic.Transform.LocalScale);
    }

    [Fact]
    public void Without_a_mosaic_the_map_loads_and_logs_errors()
    {
        // The quad must be gone before the load looks for it. The load then logs at least two
        // errors but still leaves a usable name and grid.
        SceneObject.DestroyImmediate(bed.Mosaic);
        var map = bed.NewMap();
        map.StartLoad("m", MapBed.Description(256, 256));
        bed.Engine.Step();

        Assert.Equal(("m", false), (map.Name, map.IsBlock(0, 0)));
        Assert.True(bed.Errors.Count() >= 2, string.Join("\n", bed.Errors));
    }
}

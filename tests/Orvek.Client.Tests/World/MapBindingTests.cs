/*
 * Drives the map, its camera, the tile pool, the layers, the cell sets and the minimap from
 * JavaScript, to check the names, argument forms and conversions that scripts rely on. A test
 * passes code to Run, which often joins many results into one string to compare, and then looks at
 * the same live objects from C#. Values put on globalThis in one Run are still there in the next.
 * Map2D keeps static state, so the constructor and Dispose reset it around each test.
 */
using Orvek.Client.Tests.Framework;
using Orvek.Client.Tests.Framework.Scripts;
using Orvek.Client.World;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;

namespace Orvek.Client.Tests.World;

/// <summary>The map, its camera, the tile pool, the map layers and the minimap as the scripts drive them, from real V8.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class MapBindingTests : IDisposable
{
    private readonly ScriptScope scope;
    private readonly FakeMapPictures pictures;

    public MapBindingTests()
    {
        Map2D.MapKey = null;
        scope = new ScriptScope();
        // The fakes are installed in the runtime of the scope, so the scope has to be made first.
        pictures = FakeMapPictures.UseIn(scope.Engine.Runtime);
    }

    public void Dispose()
    {
        scope.Dispose();
        Map2D.MapKey = null;
        // A script sets cameraHalfHeight to 3, and without this reset the static value would leak
        // into later tests.
        Map2D.cameraHalfHeight = 5f;
        Map2D.cameraHalfWidth = 5f;
    }

    /// <summary>
    /// Script numbers come back as double, which is why counts are compared with 1.0 and 2.0; a
    /// scene object comes back as the live C# instance.
    /// </summary>
    private object? Run(string code) => scope.Run(code);

    [Fact]
    public void Scripts_load_a_map_read_its_members_and_stream_its_tiles()
    {
        // The scene's camera, looking at a 16:9 picture.
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.orthographicSize = 5f;
        camera.targetTexture = new RenderTexture(1600, 900);
        var tileLoads = new List<string>();
        // The loads are recorded but never completed, so each one keeps its loading slot taken.
        pictures.Tile = (key, _) => tileLoads.Add(key);

        // MapManager creates MapView/map_layer, so it has to be built before the script looks for
        // the map. In the column-major grid, cell (0, 1) is 0 and blocks, (0, 2) is 3 and is
        // alpha, and (1, 2) is 1 and is neither. The "ok" comes from a script function stored in a
        // C# delegate and called back.
        Assert.Equal("256|64|4|2|m1|m1|2|3|true|true|false|15.625|9.375|false|ok|3", Run("""
            const Core = host.Orvek.Engine.Core;
            globalThis.camera = Core.SceneObject.Find('camera').GetComponent(host.Orvek.Engine.Rendering.Camera);
            const template = new Core.SceneObject('tile');
            template.SetActive(false);
            new host.OrvekTS.MapManager();
            globalThis.map = Core.SceneObject.Find('MapView/map_layer').GetComponent(host.Map2D);
            host.TilesPool.SetTilePrefab(template);
            map.StartLoad('m1', '{"pixWidth":1000,"pixHeight":600,"maxX":2,"maxY":3,"grids":[1,0,3,1,1,1]}');
            let saw = null;
            map.onExportMapData = s => { saw = s; };
            map.onExportMapData('ok');
            host.Map2D.cameraHalfHeight = 3;
            [host.Map2D.GridPixel, host.Map2D.UnitToPixel, host.Map2D.TileSize, host.Map2D.HalfTileSize, map.Name,
             host.Map2D.MapKey, map.Col, map.Row, map.IsBlock(0, 1), map.IsAlpha(0, 2), map.IsAlpha(1, 2),
             map.Width, map.Height, map._logicData === null, saw, host.Map2D.cameraHalfHeight].join('|');
            """));

        Run("""
            map.SetMaxLoadCount(2);
            map.SetMaxTextureCacheSize(8);
            map.SetCameraView(camera);
            map.CallLateUpdate(new host.Orvek.Engine.Mathematics.Vector3(0, 0, 0));
            map.Col = 1;
            """);
        var map = SceneObject.Find("MapView/map_layer")!.GetComponent<Map2D>()!;
        // The picture is 4 × 3 tiles and all are in view, so twelve are placed, while
        // SetMaxLoadCount(2) lets only two loads start.
        Assert.Equal(12, MapTiles.Placed(map).Length);
        Assert.Equal(2, tileLoads.Count);
        Assert.Equal(1, map.Col);
        // An exception thrown in C# reaches the script as an error with this prefix, whether it
        // comes from an index or from the JSON parser.
        Assert.StartsWith("c# exception:", scope.ErrorOf("map.IsBlock(-1, 0)"));
        Assert.StartsWith("c# exception:", scope.ErrorOf("map.StartLoad('bad', 'not json')"));
    }

    [Fact]
    public void Scripts_use_the_tile_pool_but_cannot_construct_it()
    {
        Assert.Equal("invalid arguments to TilesPool constructor", scope.ErrorOf("new host.TilesPool()"));
        // Alloc gives null until a template is set. After that, a released tile is the next one
        // handed out.
        Assert.Equal("true|false|true|5", Run("""
            globalThis.template = new host.Orvek.Engine.Core.SceneObject('tile');
            template.SetActive(false);
            const none = host.TilesPool.Alloc() === null;
            host.TilesPool.SetTilePrefab(template);
            const tile = host.TilesPool.Alloc();
            host.TilesPool.Release(tile);
            const back = host.TilesPool.Alloc() === tile;
            host.TilesPool.Release(tile);
            host.TilesPool.PrepareAmount = 5;
            [none, tile === null, back, host.TilesPool.PrepareAmount].join('|');
            """));
        // PrepareLoad puts its new tiles under the transform it is given, so they can be counted
        // as children: three here, with PrepareAmount at 5. They are expected back in reverse, the
        // last one made first.
        var template = (SceneObject)Run("host.TilesPool.ReleaseAll(); host.TilesPool.PrepareLoad(template.Transform); template")!;
        var made = Enumerable.Range(0, template.Transform.ChildCount).Select(i => template.Transform.GetChild(i).SceneObject!).ToArray();
        Assert.Equal(3, made.Length);
        Assert.Equal(made.Reverse(), MapTiles.TakeFree(made));
    }

    [Fact]
    public void Shake_takes_one_to_three_numbers_and_nothing_else()
    {
        new SceneObject("main").AddComponent<Map2DCamera>();
        new SceneObject("hero").Transform.Position = new Orvek.Engine.Mathematics.Vector3(1f, 2f, 3f);
        Run("""
            globalThis.cam = host.Orvek.Engine.Core.SceneObject.Find('main').GetComponent(host.Map2DCamera);
            globalThis.hero = host.Orvek.Engine.Core.SceneObject.Find('hero');
            """);
        // The forms cover too few arguments, too many, and a string in the first and in the second
        // place.
        foreach (var form in new[] { "cam.Shake()", "cam.Shake(1, 2, 3, 4)", "cam.Shake('1')", "cam.Shake(1, 'x')" })
        {
            Assert.Equal("invalid arguments to Shake", scope.ErrorOf(form));
        }

        Assert.Null(scope.ErrorOf("cam.Shake(0.5); cam.Shake(0.5, 0); cam.Shake(0.5, 0, 3)"));
        // The hero's z of 3 plus the offset of -10 gives -7. SetFollowTarget moves the camera at
        // once, so no frame is needed before reading the position.
        Assert.Equal("1,2,-7", Run("""
            cam.cameraOffset = new host.Orvek.Engine.Mathematics.Vector3(0, 0, -10);
            cam.SetFollowTarget(hero);
            const p = cam.Transform.Position;
            cam.UpdatePosition(hero.Transform.Position);
            cam.SetCurMap(null);
            cam.UpdateCameraSize();
            [p.x, p.y, p.z].join();
            """));
    }

    [Fact]
    public void Scripts_ask_the_layers_for_cells_and_keep_cell_sets_of_64_bit_ids()
    {
        // No map is loaded here, and the manager answers with (-1, -1) and false, where asking a
        // Map2D for a cell before its load throws.
        Assert.Equal("-1,-1|false|false|MapView", Run("""
            const manager = new host.OrvekTS.MapManager();
            const r = manager.GetPosRangeByDir(5, 5, 3, 2);
            [r.x + ',' + r.y, manager.CheckMapWalkAble(0, 0), manager.CheckMapAlpha(0, 0),
             host.Orvek.Engine.Core.SceneObject.Find('MapView').Name].join('|');
            """));
        // The id is the largest unsigned 64-bit value, beyond what a script number holds exactly,
        // so it travels as a BigInt. asUintN reads the result as unsigned, so a signed -1 would
        // match as well. Adding twice counts once, and deleting an absent id does nothing.
        Assert.Equal("true|1|true|18446744073709551615|true|0|false", Run("""
            const set = new host.OrvekTS.MapGridObjects();
            const empty = set.GetOne() === null;
            set.Add(18446744073709551615n);
            set.Add(18446744073709551615n);
            set.Delete(5n);
            const counted = set.Count;
            const has = set.Contains(18446744073709551615n);
            const one = BigInt.asUintN(64, set.GetOne());
            set.Clear();
            [empty, counted, has, one, typeof set.GetOne() !== 'bigint', set.Count, set.Contains(18446744073709551615n)].join('|');
            """));
    }

    [Fact]
    public void Scripts_drive_the_minimap_and_hear_a_cached_picture_before_the_call_returns()
    {
        var picture = new FakeTexture(400, 320);
        // The task is already complete, which lets ChangeMap call back before it returns: heard is
        // 1 within the same script.
        pictures.Picture = _ => Task.FromResult<ITexture?>(picture);
        var rig = new SceneObject("rig");
        var quad = new SceneObject("SmallMap");
        quad.AddComponent<MeshRenderer>();
        quad.Transform.SetParent(rig.Transform, false);
        new SceneObject("eye").AddComponent<Camera>().Transform!.SetParent(rig.Transform, false);
        var map = rig.AddComponent<SmallMap>();
        // The component needs this frame before scripts read SmallMap.instance.
        scope.Engine.Step();

        Assert.Equal("true|0.5|true|true|1|true|0.25", Run("""
            globalThis.mini = host.SmallMap.instance;
            globalThis.heard = 0;
            mini.ChangeMapCallback = () => heard++;
            const same = host.Orvek.Engine.Core.SceneObject.Find('rig').GetComponent(host.SmallMap) === mini;
            const wait = mini.waitTime;
            const before = mini.maxTexture === null;
            mini.ChangeMap(100, 80, 'm1');
            mini.waitTime = 0.25;
            [same, wait, mini.nTexture !== null, before, heard, mini.textureDic !== null, mini.waitTime].join('|');
            """));
        // Another frame must not report the same picture a second time.
        scope.Engine.Step();
        Assert.Equal(1.0, Run("heard"));
        Assert.Same(picture, map.textureDic["m1"]);
        Assert.Equal("1|400", Run("[mini.textureDic.Count, mini.textureDic.get_Item('m1').Width].join('|')"));
        Assert.Equal("rig", Run("mini.SceneObject.Name"));
        // The name is now in textureDic, and a repeated change still calls back within the call,
        // so heard goes to 2.
        Assert.Equal(2.0, Run("mini.ChangeMap(100, 80, 'm1'); heard"));
        // Awake on a second SmallMap and OnDestroy on the first, called by hand, leave instance no
        // longer pointing at the rig's map.
        Assert.Null(scope.ErrorOf("mini.Add(0, null); mini.ClearAll(); new host.SmallMap().Awake(); mini.OnDestroy()"));
        Assert.NotSame(map, SmallMap.instance);
    }
}

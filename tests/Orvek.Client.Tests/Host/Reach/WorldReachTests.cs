/*
 * Builds a small playable world from a script and then checks it from both sides.
 * BundleBuildsTheWorld boots a bundle over in-memory content, and its script creates the map,
 * camera, entity, minimap and movers in that order, pushing a "label=value" line for each step
 * into seen. The test waits for the flags that delayed callbacks set, points at the hero, gathers
 * a second set of lines and compares them all, then looks at the scene objects in C#.
 * PrepareEngine supplies fake picture devices that keep sizes alone, so the texture widths in the
 * expected lines come from the lengths of the content strings.
 */
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;

namespace Orvek.Client.Tests.Host.Reach;

/// <summary>
/// The world as a game's bundle builds it: the map view from the map manager, the map camera on the main camera, the
/// tile and minimap rigs and the entities from the content's templates, every component found on what it made.
/// </summary>
[Collection("Engine")]
public class WorldReachTests
{
    /// <summary>The content the world stands on: the scene's quad, the tile and minimap rigs, the dots and an entity.</summary>
    private static readonly Dictionary<string, string> Content = new()
    {
        ["prefabs/Game.template.json"] = """
            { "name": "Game", "children": [ { "name": "MosaicMap", "components": [ { "type": "MeshRenderer" } ] } ] }
            """,
        ["prefabs/tile.template.json"] = """{ "name": "tile", "components": [ { "type": "MeshRenderer" } ] }""",
        ["prefabs/minimap.template.json"] = """
            { "name": "minimap", "components": [ { "type": "SmallMap" } ], "children": [
              { "name": "SmallMap", "components": [ { "type": "MeshRenderer" } ] },
              { "name": "eye", "components": [ { "type": "Orvek.Engine.Rendering.Camera" } ] } ] }
            """,
        ["prefabs/smallmap_bai.template.json"] = """{ "name": "smallmap_bai", "components": [ { "type": "MeshRenderer" } ] }""",
        ["prefabs/hero.template.json"] = """
            { "name": "hero", "components": [
                { "type": "Orvek.Engine.Animation.Animator", "fields": { "runtimeAnimatorController": ["idle", "run"] } },
                { "type": "GameObjectFollow" }, { "type": "RoleMovememnt" }, { "type": "AnimEvent" }, { "type": "EffectEntity" },
                { "type": "SyncAnimation", "fields": { "dstAnimatorList": [ { "ref": "weapon" } ],
                    "followEffect": { "particles": [ { "ref": "sparks" } ], "playAnims": ["run"] } } },
                { "type": "GameObjectContainer", "fields": { "objectArray": [ { "id": 0, "gameObject": { "ref": "body" } },
                    { "id": 2, "gameObject": { "ref": "weapon" } } ] } },
                { "type": "BoxCollider" }, { "type": "ObjectOnClick" },
                { "type": "SetHpMp", "fields": { "Hp": { "ref": "orbs/hp" }, "Mp": { "ref": "orbs/mp" } } },
                { "type": "roleshadowctral" } ],
              "children": [
                { "name": "body" },
                { "name": "weapon", "components": [ { "type": "Orvek.Engine.Animation.Animator", "fields": { "runtimeAnimatorController": ["idle", "run"] } } ] },
                { "name": "sparks", "components": [ { "type": "ParticleSystem" } ] },
                { "name": "orbs", "children": [
                  { "name": "hp", "components": [ { "type": "MeshRenderer", "shader": "Orb" }, { "type": "OrbFill" } ] },
                  { "name": "mp", "components": [ { "type": "MeshRenderer", "shader": "Orb" }, { "type": "OrbFill" } ] } ] },
                { "name": "shadow", "components": [ { "type": "Orvek.Engine.Rendering.Camera" },
                  { "type": "Projector", "fields": { "material": { "shader": "Projector/Shadow" } } },
                  { "type": "ProjectorShadow", "fields": { "projector": { "ref": "shadow" }, "shadowCamera": { "ref": "shadow" } } } ] } ] }
            """,
        ["map/smallmap/m1.jpg"] = "small picture",
        ["m1/0_0.jpg"] = "tile picture",
    };

    /// <summary>
    /// Prefabs are asked for by stem, so prefabs/hero.template.json loads as 'hero'. The folder m1
    /// bears the name of the map that the script loads; a map with another key needs its own folder
    /// in Content and an entry here.
    /// </summary>
    private const string Rules = """
        {"folders":{"js":{"tags":["InApk"],"address":"name","builtin":true},"prefabs":{"address":"stem","builtin":true},
         "map":{"builtin":true},"m1":{"builtin":true}}}
        """;

    [Fact]
    public void A_bundle_reaches_every_world_type_by_itself()
    {
        // The static key is cleared even when an assertion in the body fails, and only after the
        // run has been disposed.
        try
        {
            BundleBuildsTheWorld();
        }
        finally
        {
            // The map key is shared by every map of the process.
            Map2D.MapKey = null;
        }
    }

    private static void BundleBuildsTheWorld()
    {
        // The order of the steps carries the test. The Game prefab comes before MapManager, whose
        // construction puts MapView/map_layer in the scene; the tile prefab is handed to TilesPool
        // before StartLoad; the camera gets its map before it gets the hero to follow; and the
        // minimap step needs the hero of the entity step. Each step is awaited, and one that
        // throws becomes a "label=ERR message" line, so later steps still run and may report
        // errors that follow from the first.
        using var run = BootedBundle.Start("""
            const ts = host.OrvekTS;
            const Core = host.Orvek.Engine.Core;
            const V3 = host.Orvek.Engine.Mathematics.Vector3;
            const Templates = host.Orvek.Engine.Templates.SceneTemplates;
            const seen = globalThis.seen = [];
            const note = (label, value) => seen.push(label + '=' + value);
            const attempt = async (label, body) => { try { note(label, await body()); } catch (e) { note(label, 'ERR ' + e.message.split(',stack:')[0]); } };
            const make = async (key) => Templates.Instantiate(await ts.AssetsPackageMgr.LoadPrefab(key));

            (async () => {
                await attempt('grid', () => {
                    const U = ts.MapUtil;
                    const p = U.GridToPixel(3, 2);
                    return [p.x, p.y, U.GridToPixel2D(0, 0).x, U.GridToPixelY(0), U.PixelToGrid(-1.5), U.AngleToDir(90), U.AddDir(0, -1),
                        U.Get8DirBy2Point(4, 4, 2, 1), U.GetPixelZ(-0.5).toFixed(4), U.dirDegree[ts.EntityDir.RIGHT], ts.EntityDir.LEFT_UP].join(' ');
                });

                // The scene's quad first: the map looks for it when it starts.
                await make('Game');
                const view = new ts.MapManager();
                let map = null;
                await attempt('map', async () => {
                    const tile = await make('tile');
                    tile.SetActive(false);
                    host.TilesPool.SetTilePrefab(tile);
                    map = Core.SceneObject.Find('MapView/map_layer').GetComponent(host.Map2D);
                    map.StartLoad('m1', '{"pixWidth":1000,"pixHeight":600,"maxX":2,"maxY":3,"grids":[1,0,3,1,1,1]}');
                    const cells = map._logicData;
                    return [map.Name, host.Map2D.MapKey, map.Col, map.Row, map.Width, map.Height, map.IsBlock(0, 1), map.IsAlpha(0, 2),
                        cells.GetLength(0), cells.GetLength(1), cells.GetValue(0, 2), view.CheckMapWalkAble(0, 1), view.CheckMapAlpha(0, 2),
                        view.GetPosRangeByDir(0, 0, ts.EntityDir.LEFT_UP, 5).y, host.Map2D.TileSize].join(' ');
                });

                const eye = host.Orvek.Engine.Rendering.Camera.main;
                let mapCamera = null;
                await attempt('camera', () => {
                    eye.orthographic = true;
                    eye.orthographicSize = 5;
                    mapCamera = eye.GetComponent(host.Map2DCamera);
                    mapCamera.cameraOffset = new V3(0, 0, -10);
                    map.SetMaxLoadCount(2);
                    mapCamera.SetCurMap(map);
                    mapCamera.Shake(0.1, 0.5, 3);
                    return mapCamera.SceneObject.Name;
                });

                let hero = null;
                await attempt('entity', async () => {
                    hero = await make('hero');
                    const follow = hero.GetComponent(host.GameObjectFollow);
                    follow.SetGridAction((x, y) => globalThis.cell = x + ',' + y);
                    follow.SetMoveEndAction(() => globalThis.arrived = true);
                    follow.FlushPosition(0, 0);
                    follow.SetMoveTask(1, 0, 100);
                    mapCamera.SetFollowTarget(hero);
                    const slots = hero.GetComponent(host.GameObjectContainer);
                    const hand = new Core.SceneObject('sword');
                    slots.Add(2, hand);
                    slots.Add(7, null);
                    const sync = hero.GetComponent(host.SyncAnimation);
                    sync.SrcAnimator = hero.GetComponent(host.Orvek.Engine.Animation.Animator);
                    sync.SrcAnimator.Play('run');
                    const orbs = hero.GetComponent(host.SetHpMp);
                    orbs.UpdateHpMp(0.25, 0.5);
                    const shadow = hero.GetComponentInChildren(host.ProjectorShadow);
                    shadow.EnableShadow(true, Core.SceneObject.Find('MapView/entity_layer').Transform);
                    hero.GetComponent(host.roleshadowctral).SetPlane(null);
                    const strike = hero.GetComponent(host.AnimEvent);
                    strike.onBegin = () => {};
                    hero.GetComponent(host.ObjectOnClick).onClick = (go) => globalThis.clicked = go.Name;
                    return [slots.Get(0).Name, slots.Get(2).Name, slots.objectArray.length, sync.SrcAnimator !== null, sync.dstAnimatorList.length,
                        sync.followEffect.playAnims[0], sync.followEffect.particles.length, orbs.Hp.Name, orbs.OrbFill_Mp !== null,
                        shadow.projector !== null, typeof strike.onBegin].join(' ');
                });

                await attempt('minimap', async () => {
                    await make('minimap');
                    const mini = host.SmallMap.instance;
                    mini.ChangeMapCallback = () => globalThis.pictured = mini.maxTexture !== null;
                    mini.ChangeMap(15, 9, 'm1');
                    mini.Add(0, hero);
                    return [mini.SceneObject.Name, mini.waitTime].join(' ');
                });

                await attempt('movers', async () => {
                    const walker = await make('hero');
                    const role = walker.GetComponent(host.RoleMovememnt);
                    role.SetOnGridTime(100);
                    role.SetTargetPos(new V3(1, 0, 0), false);
                    host.RoleMovememnt.timeScale = 1;
                    walker.GetComponent(host.EffectEntity).SetHid(0.05, (go) => globalThis.hidden = go.Name);
                    const turner = walker.GetComponent(host.GameObjectFollow);
                    turner.SetTurnGameObject(walker.Transform.Find('body').SceneObject);
                    turner.SetDir(ts.EntityDir.LEFT);
                    turner.Update();
                    turner.EndMoveTask();
                    return walker.Transform.Find('body').LocalEulerAngles.y;
                });

                await attempt('pool', () => {
                    const cells = new ts.MapGridObjects();
                    cells.Add(9n);
                    const tile = host.TilesPool.Alloc();
                    host.TilesPool.Release(tile);
                    // A grid of the scripts' own making replaces the loaded one: all cells blocked.
                    const loaded = map._logicData;
                    map._logicData = host.System.Array.CreateInstance(loaded.GetType().GetElementType(), 2, 3);
                    const blocked = map.IsBlock(1, 2);
                    map._logicData = loaded;
                    return [cells.Contains(9n), tile !== null, host.TilesPool.Alloc() === tile, host.TilesPool.PrepareAmount, blocked, map.IsBlock(1, 2)].join(' ');
                });
                globalThis.hero = hero;
                globalThis.ready = true;
            })();
            """, Content, Rules, devices: PrepareEngine);

        // Set once all steps have run or failed. The three waits that follow are for callbacks
        // that need further frames.
        run.WaitFor("ready");
        // Set by the hero's move-end action after SetMoveTask(1, 0, 100); the grid action has then
        // reported cell 1,0.
        run.WaitFor("arrived");
        // Set by the callback of the walker's SetHid, which was given a delay of 0.05.
        run.WaitFor("hidden");
        // Becomes true only if the minimap had a picture when its change callback ran. A callback
        // without one sets false, and the wait goes on.
        run.WaitFor("pictured");
        // The user points at the hero.
        var hero = SceneObject.Find("hero")!;
        // Taken after the hero has arrived and with the camera following it; a position computed
        // earlier would miss it.
        var onScreen = Camera.main!.WorldToScreenPoint(hero.Transform.Position);
        // The pointer is a two-dimensional point, so the depth of the projected position is
        // dropped.
        run.Scope.Engine.Input.PointerPosition = new Vector2(onScreen.x, onScreen.y);
        // Runs one frame with the new pointer position before the script asks what lies under it.
        run.Scope.Engine.Step();
        // GameRaycast stands first in the list because items are evaluated from left to right, and
        // clicked has to be read after it. The minimap's contents are noted before ClearAll
        // empties them, and the tile count is taken straight after LoadAllTilesAsync, with no
        // frame in between.
        run.Eval("""
            const mini = host.SmallMap.instance;
            const shadow = hero.GetComponentInChildren(host.ProjectorShadow);
            shadow.CreateRenderTexture(512, 256, 1);
            shadow.UpdatePosition(new host.Orvek.Engine.Mathematics.Vector3(1, 2, 3));
            seen.push('later=' + [host.ObjectOnClick.GameRaycast(), globalThis.clicked, globalThis.cell, globalThis.hidden,
                hero.Transform.Find('sparks').GetComponent(host.Orvek.Engine.Effects.ParticleSystem).isPlaying,
                host.Orvek.Engine.Core.SceneObject.Find('MapView/map_layer').Transform.ChildCount, shadow.renderTexWidth,
                shadow.shadowCamera.targetTexture.height, shadow.Transform.Position.z].join(' '));
            // The rig holds its quad, its camera and the followed entity's dot.
            seen.push('minimap=' + [mini.textureDic.Count, mini.textureDic.get_Item('m1').Width, mini.nTexture.width, mini.maxTexture.width,
                mini.Transform.ChildCount, mini.Transform.GetChild(2).Name].join(' '));
            mini.ClearAll();
            // Load-all places every tile of the map at once and stops the streaming.
            const map = host.Orvek.Engine.Core.SceneObject.Find('MapView/map_layer').GetComponent(host.Map2D);
            map.SetMaxTextureCacheSize(16);
            map.LoadAllTilesAsync();
            seen.push('all=' + map.Transform.ChildCount);
            """);
        // The map of 1000 by 600 pixels is 15.625 by 9.375 units, at 64 pixels a unit. Tiles of
        // size 4 cover it in 4 columns and 3 rows, hence 12. Its grid is read column by column,
        // index = x * 3 + y: cell (0, 1) is the 0 that blocks, and (0, 2) is the 3 that counts as
        // alpha. In the pool line the fresh array is all zeros, so (1, 2) is blocked until the
        // loaded grid returns. Grid y runs down, so cell (3, 2) has its centre at 3.5, -2.5.
        Assert.Equal(
        [
            "grid=3.5 -2.5 0.5 -0.5 1 4 7 7 -0.4195 270 3",
            "map=m1 m1 2 3 15.625 9.375 true true 2 3 3 false true 2 4",
            "camera=Main Camera",
            "entity=body sword 3 true 1 run 1 hp true true function",
            "minimap=minimap 0.5",
            "movers=90",
            "pool=true true true 28 true false",
            "later=true hero 1,0 hero true 12 512 256 3",
            "minimap=1 13 568 13 3 smallmap_bai(Clone)",
            "all=12",
        ], ((string)run.Eval("seen.join('\\n')")!).Split('\n'));

        // What the bundle drove shows in the scene: the mosaic holds the small picture, the weapon follows the body's
        // state, the orbs hold their values and the map camera stands behind the hero.
        var mosaic = SceneObject.Find("Game/MosaicMap")!.GetComponent<MeshRenderer>()!;
        // 13 is the length of "small picture", while the tile's text has 12 characters, so the
        // width tells which of the two the mosaic shows.
        Assert.Equal(13, mosaic.sharedMaterial!.mainTexture!.Width);
        // The script played 'run' on the hero's own animator alone; SyncAnimation brought the
        // weapon along. Putting the sword into slot 2 did not change this, because dstAnimatorList
        // refers to the weapon object itself.
        Assert.True(hero.Transform.Find("weapon")!.SceneObject!.GetComponent<Orvek.Engine.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("run"));
        // The values passed to UpdateHpMp, read from the two OrbFill components to show that hp
        // and mp are not swapped.
        Assert.Equal((0.25f, 0.5f), (hero.GetComponent<SetHpMp>()!.OrbFill_Hp!.Fill, hero.GetComponent<SetHpMp>()!.OrbFill_Mp!.Fill));
        // The same offset that the script gave to mapCamera.cameraOffset; the two must change
        // together.
        var behind = hero.Transform.Position + new Vector3(0, 0, -10);
        // Compared without tolerance, so any displacement left over from the camera's Shake would
        // fail here.
        Assert.Equal((behind.x, behind.y, behind.z), (Camera.main.Transform!.Position.x, Camera.main.Transform.Position.y, Camera.main.Transform.Position.z));
        // The name would turn up in the log if the map complained about its quad, so this also
        // guards the rule that the Game prefab is made before the map.
        Assert.DoesNotContain(run.Scope.Entries, e => e.Text.Contains("MosaicMap", StringComparison.Ordinal));
    }

    /// <summary>What the application gives the new engine: its picture devices and the boot scene's main camera.</summary>
    private static void PrepareEngine()
    {
        // Decodes nothing: the picture gets one pixel of width for each byte of the file and a
        // height of 1, with four bytes a pixel in the buffer. Plain text can therefore stand in
        // the content as an image, and its length identifies it.
        ImageAsset.Decoder = (bytes, _) => new ImageData(bytes.Length, 1, new byte[bytes.Length * 4]);
        // Nothing is uploaded; the texture remembers the size, which is what the width checks
        // read.
        GpuTextures.Uploader = image => new Picture(image.Width, image.Height);
        // The boot scene's main camera carries the map camera from the start.
        var eye = new SceneObject("Main Camera") { Tag = SceneObject.MainCameraTag };
        // Together with the tag this makes the object Camera.main, which the script, the map
        // camera and the pointer check rely on.
        eye.AddComponent<Camera>();
        // The script fetches this component with eye.GetComponent and never adds it, so without it
        // the camera step would fail.
        eye.AddComponent<Map2DCamera>();
    }

    /// <summary>
    /// A texture with a size and no pixels, enough for code that asks for dimensions and whether
    /// the texture can be used.
    /// </summary>
    private sealed class Picture(int width, int height) : ITexture
    {
        public int Width => width;

        public int Height => height;

        public bool IsRenderTarget => false;

        /// <summary>
        /// Stays true for the life of the object, as there is no device resource behind it that
        /// could be lost.
        /// </summary>
        public bool IsAlive => true;
    }
}

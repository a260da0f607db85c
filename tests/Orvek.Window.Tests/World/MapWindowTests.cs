/*
 * Runs a streamed tile map and a minimap in one window and checks them by scene state and by
 * pixels. Pictures stands in for the asset source: it hands out one small picture and passes tile
 * requests to Driver, which queues them and answers them on its frames. Driver also runs the
 * scene's Setup on its second frame and records a count through Probe. The tile and small pictures
 * share a red and green parity pattern in bright and dark shades, so a pixel's colour tells which
 * layer drew it and whether the tile is in the right place.
 */
using Orvek.Client.World;
using Orvek.Engine.Backend;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using Orvek.Engine.Ui;
using OrvekTS;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Material = Orvek.Engine.Rendering.Material;
using Mesh = Orvek.Engine.Rendering.Mesh;
using Transform = Orvek.Engine.Core.Transform;
using Vector3 = Orvek.Engine.Mathematics.Vector3;

namespace Orvek.Window.Tests.World;

[Collection("Window")]
public sealed class MapWindowTests
{
    // A map of 12 × 8 tiles; tiles are red or green by the parity of column + row, the small
    // picture holds the same pattern darker, one texel per tile.
    private const int TilesX = 12;
    /// <summary>
    /// With 12 columns and 8 rows, the map of 3072 by 2048 pixels has tiles of 256 pixels, and its
    /// 48 by 32 world units make each tile 4 units wide.
    /// </summary>
    private const int TilesY = 8;

    private static readonly Color Red = new(230, 40, 40, 255);
    private static readonly Color Green = new(40, 200, 60, 255);
    private static readonly Color DarkRed = new(110, 0, 0, 255);
    private static readonly Color DarkGreen = new(0, 100, 0, 255);

    /// <summary>Sets the map up once the window is open and answers the waiting picture loads each frame.</summary>
    /// <summary>Every address known, one small picture, tiles answered by the driver, templates from a table.</summary>
    private sealed class Pictures : MapPictures
    {
        /// <summary>
        /// A function and not a texture, so that the upload waits until the picture is first asked
        /// for.
        /// </summary>
        public Func<ITexture> Picture { get; init; } = null!;

        /// <summary>
        /// Receives the key and the callback, which may be called on a later frame.
        /// </summary>
        public Action<string, Action<ITexture?, object?>> Tile { get; init; } = null!;

        public Dictionary<string, SceneObject> Templates { get; } = new();

        public override bool IsKnownAddress(string address) => true;

        public override Task<ITexture?> LoadPicture(string key) => Task.FromResult<ITexture?>(Picture());

        public override void LoadTile(string key, Action<ITexture?, object?> done) => Tile(key, done);

        /// <summary>
        /// Nothing to give back, since Driver answers with a null token.
        /// </summary>
        public override void ReleaseTile(object? token)
        {
        }

        /// <summary>
        /// A name missing from the table gives a completed task holding null.
        /// </summary>
        public override Task<SceneObject?> LoadTemplate(string name) => Task.FromResult(Templates.GetValueOrDefault(name));
    }

    /// <summary>
    /// Plays the slow loader: requests gather in Waiting and are answered on the driver's next
    /// frame, not inside the call that made them.
    /// </summary>
    private sealed class Driver : Component
    {
        public readonly List<(string Key, Action<ITexture?, object?> Done)> Waiting = new();
        public Action? Setup;
        public Func<int>? Probe;
        /// <summary>
        /// The value from the latest frame, left here for the test to read after the run.
        /// </summary>
        public int Probed;
        private int frame;

        protected override void OnFrame()
        {
            // The counter is raised before the comparison, so Setup runs exactly once, on the
            // second frame.
            if (++frame == 2)
            {
                Setup?.Invoke();
            }

            // Iterates over a copy, because the loop removes entries and a callback may add new
            // requests to the list.
            foreach (var (key, done) in Waiting.ToArray())
            {
                // Removed before the callback runs, so this removal cannot take out a new request
                // the callback makes for the same key.
                Waiting.RemoveAll(w => w.Key == key);
                // One tile never gets its picture, so the small picture shows through there.
                done(key == "m1/4_7.jpg" ? null : TilePicture(key), null);
            }

            // Probed after the answers, so tiles that got their picture on this frame are counted.
            Probed = Probe?.Invoke() ?? 0;
        }
    }

    private static ITexture TilePicture(string key)
    {
        // Keys read as map, row and column: "m1/4_7.jpg" yields 4 and 7, whose sum 11 is odd, so
        // that tile would be green.
        var parts = key.Split('/')[1].Replace(".jpg", "").Split('_');
        var colour = (int.Parse(parts[0]) + int.Parse(parts[1])) % 2 == 0 ? Red : Green;
        // Two by two pixels of four bytes each, all in one colour, so sampling anywhere in the
        // tile gives the same result.
        var pixels = new byte[16];
        for (var i = 0; i < 4; i++)
        {
            pixels[i * 4] = colour.R;
            pixels[i * 4 + 1] = colour.G;
            pixels[i * 4 + 2] = colour.B;
            pixels[i * 4 + 3] = 255;
        }

        return GpuTextures.Upload(new ImageData(2, 2, pixels));
    }

    private static ITexture SmallPicture()
    {
        var pixels = new byte[TilesX * TilesY * 4];
        for (var y = 0; y < TilesY; y++)
        {
            for (var x = 0; x < TilesX; x++)
            {
                var colour = (x + y) % 2 == 0 ? DarkRed : DarkGreen;
                // Rows follow one another with four bytes per texel: texel (7, 4) starts at (4 *
                // 12 + 7) * 4 = 220.
                var i = (y * TilesX + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (colour.R, colour.G, colour.B, 255);
            }
        }

        return GpuTextures.Upload(new ImageData(TilesX, TilesY, pixels));
    }

    private static SceneObject Quad(string name, Transform? parent = null)
    {
        var quad = new SceneObject(name);
        quad.Transform.SetParent(parent, false);
        quad.AddComponent<MeshFilter>().sharedMesh = Mesh.Quad;
        // A new material for each quad, so a texture set on one does not show up on the others.
        quad.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit/Texture");
        return quad;
    }

    [Fact]
    public void Tiles_stream_around_the_camera_over_the_small_picture_and_the_minimap_shows_through_the_ui()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "screenshots", "map-streaming.png");
        if (File.Exists(path)) File.Delete(path);
        using var runtime = new EngineRuntime(new EngineOptions { ConfigFolder = Path.Combine(Path.GetTempPath(), "orvek-window-tests") });
        try
        {
            using var host = new DesktopHost(runtime, new DesktopRunOptions { Width = 640, Height = 360, Frames = 24, ScreenshotPath = path });
            using var stage = UiStageDriver.Install(runtime);
            var driver = new SceneObject("driver").AddComponent<Driver>();
            ITexture? small = null;
            // The ??= keeps the first upload, so repeated requests for the small picture share one
            // texture.
            var pictures = new Pictures { Picture = () => small ??= SmallPicture(), Tile = (key, done) => driver.Waiting.Add((key, done)) };
            MapPictures.Use(runtime, pictures);

            var game = new SceneObject("Game");
            Quad("MosaicMap", game.Transform);
            var template = Quad("tile");
            // The template stays inactive so that it is not drawn itself; only copies made active
            // should appear.
            template.SetActive(false);
            TilesPool.SetTilePrefab(template);
            var dotTemplate = Quad("smallmap_bai");
            dotTemplate.SetActive(false);
            pictures.Templates["smallmap_bai"] = dotTemplate;
            // Has to come before the lookup of MapView/map_layer on the next line, as nothing else
            // in this test makes an object under that name.
            _ = new MapManager();
            var mapImage = SceneObject.Find("MapView/map_layer")!.GetComponent<Map2D>()!;
            // The placed tiles are the map object's active children, named "y_x" after their place.
            SceneObject[] Placed() => Enumerable.Range(0, mapImage.Transform!.ChildCount)
                .Select(i => mapImage.Transform.GetChild(i).SceneObject!)
                .Where(o => o.ActiveSelf && o.Name.Contains('_'))
                .ToArray();

            var eye = new SceneObject("Main Camera") { Tag = SceneObject.MainCameraTag };
            var camera = eye.AddComponent<Camera>();
            camera.orthographic = true;
            // Half the view's height: 10 units over 360 pixels give the 36 pixels per unit used
            // below.
            camera.orthographicSize = 5;
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.backgroundColor = Orvek.Engine.Mathematics.Color.black;
            var mapCamera = eye.AddComponent<Map2DCamera>();
            var hero = new SceneObject("hero");
            // The middle of the 48 by 32 map. Dividing by 4 units per tile gives column 6 and row
            // 4, with y running downwards as negative values.
            hero.Transform.Position = new Vector3(24f, -16f, 0f);

            var rig = new SceneObject("SmallMapRig");
            Quad("SmallMap", rig.Transform);
            var miniEye = new SceneObject("mini camera");
            miniEye.Transform.SetParent(rig.Transform, false);
            var miniCamera = miniEye.AddComponent<Camera>();
            miniCamera.orthographic = true;
            // Eight units of height shown in a loader 160 pixels high give 20 pixels per unit, and
            // one picture texel fills one unit.
            miniCamera.orthographicSize = 4;
            miniCamera.clearFlags = CameraClearFlags.SolidColor;
            miniCamera.backgroundColor = new Orvek.Engine.Mathematics.Color(0, 0, 0.5f, 1);
            var minimap = rig.AddComponent<SmallMap>();

            // Deferred to the driver's second frame, so loading starts while the host is running;
            // the order inside matters too, as the minimap's texture is read after ChangeMap.
            driver.Setup = () =>
            {
                mapImage.StartLoad("m1", "{\"pixWidth\":3072,\"pixHeight\":2048,\"maxX\":1,\"maxY\":1,\"grids\":[1]}");
                mapCamera.SetCurMap(mapImage);
                mapCamera.SetFollowTarget(hero);
                minimap.ChangeMap(48, 32, "m1");
                minimap.Add(0, hero);
                var loader = new UiContentLoader { texture = minimap.nTexture, fill = FillType.ScaleFree };
                loader.SetXY(346, 10);
                loader.SetSize(284, 160);
                UiRoot.inst.AddChild(loader);
            };

            // Counts placed tiles whose renderer is enabled, which tells tiles with a picture from
            // those still waiting for one.
            driver.Probe = () => Placed().Count(t => t.GetComponent<MeshRenderer>()!.enabled);
            host.Run();

            // The window of 7 × 5 tiles around the camera's tile (6, 4) is placed; all but one show a picture.
            var places = Placed().Select(t => t.Name.Split('_')).Select(p => (X: int.Parse(p[1]), Y: int.Parse(p[0]))).ToArray();
            Assert.Equal(35, places.Length);
            // Three columns either side of 6 and two rows either side of 4, well inside the map,
            // so no edge cuts the window short.
            Assert.Equal((3, 9, 2, 6), (places.Min(p => p.X), places.Max(p => p.X), places.Min(p => p.Y), places.Max(p => p.Y)));
            // One fewer than the 35 placed, because tile (7, 4) is answered with null.
            Assert.Equal(34, driver.Probed);

            // 36 screen pixels per world unit, the camera on world (24, -16).
            (int X, int Y) Pixel(float worldX, float worldY) => ((int)(320 + (worldX - 24) * 36), (int)(180 - (worldY + 16) * 36));
            // World (26, -18) lands on pixel (392, 252); column 6 plus row 4 is even, hence red.
            PngFile.AssertNear(Red, PngFile.Pixel(path, Pixel(26, -18)));      // tile (6, 4)
            PngFile.AssertNear(Green, PngFile.Pixel(path, Pixel(22, -18)));    // tile (5, 4)
            PngFile.AssertNear(Green, PngFile.Pixel(path, Pixel(26, -20.5f)));    // tile (6, 5)
            // The sum 11 is odd, so a loaded tile would show bright green here; the dark shade
            // proves the small picture is seen instead.
            PngFile.AssertNear(DarkGreen, PngFile.Pixel(path, Pixel(30, -18))); // tile (7, 4) has no picture: the small picture shows

            // The minimap: 20 loader pixels per picture texel, centred on the hero's picture point (6, -4).
            PngFile.AssertNear(DarkGreen, PngFile.Pixel(path, (346 + 142 + 30, 10 + 80 + 10)));  // texel (7, 4)
            PngFile.AssertNear(DarkRed, PngFile.Pixel(path, (346 + 142 + 50, 10 + 80 + 10)));    // texel (8, 4)
            PngFile.AssertNear(DarkGreen, PngFile.Pixel(path, (346 + 142 - 30, 10 + 80 - 10)));  // texel (4, 3)
            // This is 138 pixels, or 6.9 texels, left of the centre, which puts it at column -0.9.
            // Only the mini camera's half-blue background is there.
            PngFile.AssertNear(new Color(0, 0, 128, 255), PngFile.Pixel(path, (350, 90)));          // beyond the picture's left edge
        }
        finally
        {
        }
    }
}

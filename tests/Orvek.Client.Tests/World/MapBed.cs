using Orvek.Client.World;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;
using Orvek.Engine.Testing;

namespace Orvek.Client.Tests.World;

/// <summary>
/// A headless engine with the map's scene content (the mosaic quad, an inactive tile template)
/// and fake picture loads: tile loads wait until a test completes them, small pictures answer
/// from a table, and every given-back tile load is counted.
/// </summary>
internal sealed class MapBed : IDisposable
{
    private readonly FlowConsole console = new();

    public MapBed()
    {
        Engine = new HeadlessEngine();
        Map2D.MapKey = null;

        var game = new SceneObject("Game");
        Mosaic = new SceneObject("MosaicMap");
        Mosaic.Transform.SetParent(game.Transform, false);
        Mosaic.AddComponent<MeshFilter>().sharedMesh = Mesh.Quad;
        Mosaic.AddComponent<MeshRenderer>().sharedMaterial = new Material(Renderer.DefaultShader);

        Template = NewQuad("tile", DefaultTileTexture);
        Template.SetActive(false);
        TilesPool.SetTilePrefab(Template);

        var pictures = FakeMapPictures.UseIn(Engine.Runtime);
        pictures.Known = address => KnownAddresses.Contains(address);
        pictures.Picture = key =>
        {
            PictureRequests.Add(key);
            return PendingPictures.TryGetValue(key, out var pending) ? pending.Task : Task.FromResult(Pictures.GetValueOrDefault(key));
        };
        pictures.Template = name => Task.FromResult(Templates.GetValueOrDefault(name));
        pictures.Tile = (key, done) => TileLoads.Add(new TileLoad(key, done));
        pictures.Release = token =>
        {
            if (token is not null)
            {
                Released.Add(token);
            }
        };
    }

    public HeadlessEngine Engine { get; }

    public SceneObject Mosaic { get; }

    public SceneObject Template { get; }

    public FakeTexture DefaultTileTexture { get; } = new(1, 1);

    public HashSet<string> KnownAddresses { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, ITexture?> Pictures { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, TaskCompletionSource<ITexture?>> PendingPictures { get; } = new(StringComparer.Ordinal);

    /// <summary>The live templates by name that the minimap's dots are copied from.</summary>
    public Dictionary<string, SceneObject?> Templates { get; } = new(StringComparer.Ordinal);

    public List<string> PictureRequests { get; } = new();

    public List<TileLoad> TileLoads { get; } = new();

    public List<object> Released { get; } = new();

    public IEnumerable<string> Errors
    {
        get
        {
            return console.Entries.Where(e => e.Severity is LogSeverity.Error or LogSeverity.Exception).Select(e => e.Text).ToArray();
        }
    }

    public static SceneObject NewQuad(string name, ITexture? texture)
    {
        var quad = new SceneObject(name);
        quad.AddComponent<MeshFilter>().sharedMesh = Mesh.Quad;
        quad.AddComponent<MeshRenderer>().sharedMaterial = new Material(Renderer.DefaultShader) { mainTexture = texture };
        return quad;
    }

    /// <summary>A map object like the one the map layers make, started by one frame.</summary>
    public Map2D NewMap()
    {
        var map = new SceneObject("map_layer").AddComponent<Map2D>();
        Engine.Step();
        return map;
    }

    /// <summary>A description of a map picture of the given pixels, with a free grid of 1 × 1.</summary>
    public static string Description(int pixWidth, int pixHeight) =>
        "{\"pixWidth\":" + pixWidth + ",\"pixHeight\":" + pixHeight + ",\"maxX\":1,\"maxY\":1,\"grids\":[1]}";

    /// <summary>An orthographic camera drawing into a target of the size, which fixes its aspect.</summary>
    public static Camera NewCamera(float orthoSize, int width = 1600, int height = 900)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = orthoSize;
        camera.targetTexture = new RenderTexture(width, height);
        return camera;
    }

    /// <summary>Completes the pending loads of the keys (all when none are named) with a picture each.</summary>
    public void CompleteTiles(params string[] keys)
    {
        foreach (var load in TileLoads.Where(l => !l.Completed && (keys.Length == 0 || keys.Contains(l.Key))).ToArray())
        {
            load.Complete(new FakeTexture(256, 256));
        }
    }

    public void Dispose()
    {
        console.Dispose();
        Map2D.MapKey = null;
        Engine.Dispose();
    }


    internal sealed class TileLoad(string key, Action<ITexture?, object?> done)
    {
        public string Key { get; } = key;

        public bool Completed { get; private set; }

        public object Token { get; } = new();

        public void Complete(ITexture? texture)
        {
            Completed = true;
            done(texture, texture is null ? null : Token);
        }
    }
}

using System.Text.Json;
using Orvek.Client.World;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;
using Orvek.Scripting;

/// <summary>
/// The current world map: its logic grid of cells, its tiles streamed around the camera, and the
/// whole map as one small picture on the mosaic quad, which shows wherever no tile is drawn yet.
/// </summary>
public partial class Map2D : Component
{
    public const int GridPixel = 256;
    public const float UnitToPixel = 64f;
    public const float TileSize = 4f;
    public const float HalfTileSize = 2f;

    [HostOnly]
    public const string MosaicPath = "Game/MosaicMap";

    private MeshRenderer? mosaic;
    private ITexture? smallPicture;

    // Counts map loads, so that a picture of an earlier load that arrives late stays off the mosaic.
    private int loadNumber;

    /// <summary>Name of the map of the most recently started load.</summary>
    public static string? MapKey { get; set; }

    public static float cameraHalfHeight { get; set; } = 5f;

    public static float cameraHalfWidth { get; set; } = 5f;

    public new string? Name { get; private set; }

    public int Col;

    public int Row;

    public float Height;

    public float Width;

    /// <summary>The logic grid, [column, row].</summary>
    public byte[,]? _logicData;

    /// <summary>A slot the scripts keep; the host never calls it.</summary>
    public Action<string>? onExportMapData;

    protected override void OnStart()
    {
        mosaic = FindMosaic();
        if (mosaic is null)
        {
            EngineLog.Error("Map2D: the scene has no \"" + MosaicPath + "\" with a mesh renderer");
        }
    }

    /// <summary>The tiles go with the map's object; the pictures they hold go back to the content system.</summary>
    protected override void OnDestroy()
    {
        foreach (var tile in _tilesList)
        {
            tile.Abandon();
        }

        _tilesList.Clear();
        _tiles = null;
        _initDone = false;
    }

    public bool IsBlock(int x, int y) => Grid()[x, y] == 0;

    public bool IsAlpha(int x, int y) => Grid()[x, y] == 3;

    /// <summary>Loads a map from its description; a bad description stops the load with the reader's error.</summary>
    public void StartLoad(string name, string data)
    {
        _initDone = false;
        ClearTitles();
        TilesPool.PrepareLoad(Transform!);
        Name = name;
        MapKey = name;
        Transform!.Position = new Vector3(2f, -2f, 100f);

        using var document = JsonDocument.Parse(data);
        var root = document.RootElement;
        var pixHeight = root.GetProperty("pixHeight").GetInt32();
        var pixWidth = root.GetProperty("pixWidth").GetInt32();
        Height = pixHeight * 0.015625f;
        Width = pixWidth * 0.015625f;
        _ = PlaceSmallPicture(name, ++loadNumber);

        Col = root.GetProperty("maxX").GetInt32();
        Row = root.GetProperty("maxY").GetInt32();
        var grids = root.GetProperty("grids");
        // Checked before the grid is made: a short list would otherwise fail only after a grid of
        // any size the description names had been allocated.
        var cells = (long)Col * Row;
        if (Col < 0 || Row < 0 || grids.ValueKind != JsonValueKind.Array || grids.GetArrayLength() < cells)
        {
            throw new JsonException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "the map description of {0} has {1} \"grids\" entries for a grid of {2} × {3} cells",
                name, grids.ValueKind == JsonValueKind.Array ? grids.GetArrayLength() : 0, Col, Row));
        }

        _logicData = new byte[Col, Row];
        for (var x = 0; x < Col; x++)
        {
            for (var y = 0; y < Row; y++)
            {
                _logicData[x, y] = unchecked((byte)grids[x * Row + y].GetInt64());
            }
        }

        _xTileNum = (int)MathF.Ceiling(pixWidth * (1f / GridPixel));
        _yTileNum = (int)MathF.Ceiling(pixHeight * (1f / GridPixel));
        _tiles = new Map2DTile?[_xTileNum, _yTileNum];
        _initDone = true;
    }

    private byte[,] Grid() => _logicData ?? throw new NullReferenceException("the map has no logic grid before its first load");

    private async Task PlaceSmallPicture(string name, int number)
    {
        try
        {
            mosaic ??= FindMosaic();
            var pictures = MapPictures.Current;
            var texture = await pictures.LoadPicture(pictures.SmallMapAddress(name));
            if (number != loadNumber || !IsAlive(this))
            {
                return;
            }

            var renderer = mosaic ?? throw new InvalidOperationException("Map2D: no mosaic to show the small picture of " + name + " on");
            smallPicture = texture;
            renderer.material.mainTexture = texture;
            renderer.Transform!.LocalPosition = new Vector3(Width * 0.5f, -Height * 0.5f, 120f);
            renderer.Transform.LocalScale = new Vector3(Width, Height, 1f);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    private static MeshRenderer? FindMosaic() => SceneObject.Find(MosaicPath)?.GetComponent<MeshRenderer>();
}

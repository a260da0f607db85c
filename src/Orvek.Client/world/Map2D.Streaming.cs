/*
 * Keeps a rectangle of map tiles placed around the camera and recycles those that fall outside it.
 * SetCameraView sets how far the rectangle reaches from its centre, CallLateUpdate finds the
 * centre tile from a position, and both run LoadTileAsync, which updates the placed tiles and
 * starts picture loads nearest first. Positions are ignored until a map description has been read
 * in full. LoadAllTilesAsync places the whole map instead, after which neither call streams.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;
using Orvek.Scripting;

/// <summary>The tiles of the current map in a window around the camera's tile.</summary>
public partial class Map2D
{
    /// <summary>
    /// Indexed [column, row], null where no tile is placed. A placed tile is also in _tilesList, so
    /// the two must change together.
    /// </summary>
    private Map2DTile?[,]? _tiles;
    private readonly List<Map2DTile> _tilesList = new();
    private bool _initDone;
    private bool _loadAll;
    private int _xTileNum;
    private int _yTileNum;
    private int cameraHalfFixel_x;
    private int cameraHalfFixel_y;
    private int coordX;
    private int coordY;
    private int minx;
    private int maxx;
    private int miny;
    private int maxy;
    private int MaxLoadCount = 4;
    private int TextureCacheSize = 5;
    private Comparison<Map2DTile>? byDistance;

    /// <summary>Sizes the tile window from the camera's view, then streams at once.</summary>
    public void SetCameraView(Camera camera)
    {
        // Whole tiles on each side of the centre tile, rounded up: size 5 gives 5 × 200 / 256 =
        // 3.91 rows, less the centre one 2.91, halved 1.45, so 2 and a window of 5 rows.
        var s = camera.orthographicSize;
        var a = camera.aspect;
        cameraHalfFixel_y = (int)MathF.Ceiling((s * 200f * (1f / 256f) - 1f) * 0.5f);
        cameraHalfFixel_x = (int)MathF.Ceiling((s * a * 200f * (1f / 256f) - 1f) * 0.5f);
        if (!_loadAll)
        {
            LoadTileAsync();
        }
    }

    public void SetMaxLoadCount(int count) => MaxLoadCount = count;

    public void SetMaxTextureCacheSize(int size) => TextureCacheSize = size;

    /// <summary>Centres the window on the tile under the position and streams.</summary>
    public void CallLateUpdate(Vector3 pos)
    {
        if (!_initDone || _loadAll)
        {
            return;
        }

        // A tile is 4 units wide and rows grow towards negative y, hence the absolute value:
        // position (9, -5) lies in column 2, row 1.
        coordY = (int)MathF.Floor(MathF.Abs(pos.y) * 0.25f);
        coordX = (int)MathF.Floor(pos.x * 0.25f);
        LoadTileAsync();
    }

    /// <summary>One streaming step: tiles leave and enter the window, and the nearest waiting ones start loading.</summary>
    [HostOnly]
    public void LoadTileAsync()
    {
        // The map's edge cuts the window: 10 columns, centre 1 and reach 3 give 0 to 4. Before the
        // first load the upper ends are -1, so the placing loop does not run and the null _tiles
        // is not touched.
        miny = Math.Max(coordY - cameraHalfFixel_y, 0);
        maxy = Math.Min(coordY + cameraHalfFixel_y, _yTileNum - 1);
        minx = Math.Max(coordX - cameraHalfFixel_x, 0);
        maxx = Math.Min(coordX + cameraHalfFixel_x, _xTileNum - 1);

        // Runs backwards because RemoveAt shifts the later entries.
        for (var i = _tilesList.Count - 1; i >= 0; i--)
        {
            var tile = _tilesList[i];
            if (tile.X < minx || tile.X > maxx || tile.Y < miny || tile.Y > maxy)
            {
                tile.Recycle();
                _tiles![tile.X, tile.Y] = null;
                _tilesList.RemoveAt(i);
            }
        }

        for (var x = minx; x <= maxx; x++)
        {
            for (var y = miny; y <= maxy; y++)
            {
                if (_tiles![x, y] is null)
                {
                    var tile = AllocTile();
                    tile.Inite(x, y, Transform!, Name ?? string.Empty);
                    _tiles[x, y] = tile;
                    _tilesList.Add(tile);
                }
            }
        }

        // The step runs every late frame: one comparison delegate for the component's life.
        _tilesList.Sort(byDistance ??= CompareDistance);

        // Recycled tiles have left the list, so a load they still have running takes no share of
        // MaxLoadCount.
        var loading = 0;
        foreach (var tile in _tilesList)
        {
            if (tile.Statu == TileLoadStatu.LoadingTexture)
            {
                loading++;
            }
        }

        if (loading >= MaxLoadCount)
        {
            return;
        }

        for (var i = 0; i < _tilesList.Count; i++)
        {
            var tile = _tilesList[i];
            if (tile.Statu == TileLoadStatu.Inited)
            {
                tile.LoadTexture();
                loading++;
            }

            if (loading >= MaxLoadCount)
            {
                return;
            }
        }
    }

    /// <summary>Places and loads every tile of the map at once; streaming stops for good.</summary>
    public void LoadAllTilesAsync()
    {
        ClearTitles();
        _loadAll = true;
        if (_tiles is null)
        {
            return;
        }

        // MaxLoadCount does not apply here: each tile starts its load as it is placed.
        for (var x = 0; x < _xTileNum; x++)
        {
            for (var y = 0; y < _yTileNum; y++)
            {
                if (_tiles[x, y] is null)
                {
                    var tile = AllocTile();
                    _tilesList.Add(tile);
                    _tiles[x, y] = tile;
                    tile.Inite(x, y, Transform!, Name ?? string.Empty);
                    tile.LoadTexture();
                    tile.Active = true;
                }
            }
        }
    }

    /// <summary>Recycles every placed tile and empties its place.</summary>
    [HostOnly]
    public void ClearTitles()
    {
        // StartLoad calls this before it replaces _tiles, so places are emptied in the array the
        // tiles were put in.
        foreach (var tile in _tilesList)
        {
            tile.Recycle();
            if (_tiles is not null && tile.X < _tiles.GetLength(0) && tile.Y < _tiles.GetLength(1))
            {
                _tiles[tile.X, tile.Y] = null;
            }
        }

        _tilesList.Clear();
    }

    /// <summary>
    /// Columns plus rows apart: from centre (5, 5), tile (6, 7) is 3 away and (4, 5) is 1, so the
    /// latter loads first.
    /// </summary>
    private int CompareDistance(Map2DTile a, Map2DTile b) =>
        (Math.Abs(a.X - coordX) + Math.Abs(a.Y - coordY)).CompareTo(Math.Abs(b.X - coordX) + Math.Abs(b.Y - coordY));

    private static Map2DTile AllocTile() =>
        TilesPool.Alloc() ?? throw new NullReferenceException("no tile template is set (TilesPool.SetTilePrefab)");
}

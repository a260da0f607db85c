using Orvek.Engine.Core;

/// <summary>The free tiles of every map, all copies of one tile template that the scripts set.</summary>
public static class TilesPool
{
    private static readonly Stack<Map2DTile?> Free = new();
    private static SceneObject? tilePrefab;

    /// <summary>How many free tiles a map load works towards.</summary>
    public static int PrepareAmount { get; set; } = 28;

    internal static int FreeCount => Free.Count;

    /// <summary>Pushes the tile as it is; its state is the caller's business.</summary>
    public static void Release(Map2DTile? tile) => Free.Push(tile);

    /// <summary>Disposes every free tile; tiles on a map are left alone.</summary>
    public static void ReleaseAll()
    {
        while (Free.Count > 0)
        {
            Free.Pop()?.Dispose();
        }
    }

    public static void SetTilePrefab(SceneObject? prefab) => tilePrefab = prefab;

    /// <summary>A free tile or a new one; none while no template is set.</summary>
    public static Map2DTile? Alloc()
    {
        if (tilePrefab is null)
        {
            return null;
        }

        Map2DTile? tile = null;
        if (Free.Count > 0)
        {
            tile = Free.Pop();
        }

        // A tile whose object went with its parent cannot be shown again.
        if (tile is null || !EngineObject.IsAlive(tile.GO))
        {
            tile = CretaTile();
        }

        tile.SetDefaultTexture();
        tile.Active = true;
        return tile;
    }

    internal static Map2DTile CretaTile()
    {
        var instance = SceneObject.Instantiate(tilePrefab!);
        var tile = new Map2DTile(instance);
        tile.Active = false;
        return tile;
    }

    /// <summary>Tops up the free tiles by at most three new ones under the parent.</summary>
    public static void PrepareLoad(Transform parent)
    {
        var n = PrepareAmount - Free.Count;
        if (n < 1)
        {
            return;
        }

        for (var i = Math.Min(n, 3); i > 0; i--)
        {
            var tile = CretaTile();
            tile.GO!.Transform.SetParent(parent, false);
            Free.Push(tile);
        }
    }

    /// <summary>Forgets the free tiles and the template; tests start each engine clean.</summary>
    internal static void Reset()
    {
        Free.Clear();
        tilePrefab = null;
        PrepareAmount = 28;
    }
}

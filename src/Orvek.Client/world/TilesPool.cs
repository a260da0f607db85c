using Orvek.Engine.Core;

/// <summary>
/// The free tiles of every map, all copies of one tile template that the scripts set. Tiles and
/// their template are scene objects, so each engine keeps its own pool.
/// </summary>
public static class TilesPool
{
    private static readonly EngineLocal<Pool> Pools = new(static _ => new Pool());

    private static Pool Current => Pools.Current;

    /// <summary>How many free tiles a map load works towards.</summary>
    public static int PrepareAmount
    {
        get => Current.PrepareAmount;
        set => Current.PrepareAmount = value;
    }

    /// <summary>Pushes the tile as it is; its state is the caller's business.</summary>
    public static void Release(Map2DTile? tile) => Current.Free.Push(tile);

    /// <summary>Disposes every free tile; tiles on a map are left alone.</summary>
    public static void ReleaseAll()
    {
        var free = Current.Free;
        while (free.Count > 0)
        {
            free.Pop()?.Dispose();
        }
    }

    public static void SetTilePrefab(SceneObject? prefab) => Current.TilePrefab = prefab;

    /// <summary>A free tile or a new one; none while no template is set.</summary>
    public static Map2DTile? Alloc()
    {
        var pool = Current;
        if (pool.TilePrefab is null)
        {
            return null;
        }

        Map2DTile? tile = null;
        if (pool.Free.Count > 0)
        {
            tile = pool.Free.Pop();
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
        var instance = SceneObject.Instantiate(Current.TilePrefab!);
        var tile = new Map2DTile(instance);
        tile.Active = false;
        return tile;
    }

    /// <summary>Tops up the free tiles by at most three new ones under the parent.</summary>
    public static void PrepareLoad(Transform parent)
    {
        var pool = Current;
        var n = pool.PrepareAmount - pool.Free.Count;
        if (n < 1)
        {
            return;
        }

        for (var i = Math.Min(n, 3); i > 0; i--)
        {
            var tile = CretaTile();
            tile.GO!.Transform.SetParent(parent, false);
            pool.Free.Push(tile);
        }
    }

    private sealed class Pool
    {
        public readonly Stack<Map2DTile?> Free = new();

        public SceneObject? TilePrefab;

        public int PrepareAmount = 28;
    }
}

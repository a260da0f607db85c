using System.Globalization;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;

namespace Orvek.Client.Tests.World;

/// <summary>What the scene shows of a map's tiles: the active children of the map object, each named "y_x" after its place.</summary>
internal static class MapTiles
{
    public static SceneObject[] Placed(Map2D map) =>
        Enumerable.Range(0, map.Transform!.ChildCount)
            .Select(i => map.Transform.GetChild(i).SceneObject!)
            .Where(o => o.ActiveSelf && TryPlace(o.Name, out _))
            .ToArray();

    public static SceneObject? At(Map2D map, int x, int y) =>
        Placed(map).SingleOrDefault(o => o.Name == string.Create(CultureInfo.InvariantCulture, $"{y}_{x}"));

    /// <summary>The placed tile whose picture key is <paramref name="key"/> ("map/y_x.jpg").</summary>
    public static SceneObject ForKey(Map2D map, string key) =>
        Placed(map).Single(o => key.EndsWith("/" + o.Name + ".jpg", StringComparison.Ordinal));

    public static (int X, int Y) Place(SceneObject tile) =>
        TryPlace(tile.Name, out var place) ? place : throw new ArgumentException("not a tile: " + tile.Name, nameof(tile));

    /// <summary>The smallest and largest placed column and row.</summary>
    public static (int MinX, int MaxX, int MinY, int MaxY) Window(Map2D map)
    {
        var places = Placed(map).Select(Place).ToArray();
        return (places.Min(p => p.X), places.Max(p => p.X), places.Min(p => p.Y), places.Max(p => p.Y));
    }

    /// <summary>
    /// Takes tiles from the pool for as long as it hands out objects of <paramref name="known"/>;
    /// the ones it gave, last released first. The first other tile it hands out is dropped.
    /// </summary>
    public static List<SceneObject> TakeFree(IReadOnlyCollection<SceneObject> known)
    {
        var taken = new List<SceneObject>();
        while (TilesPool.Alloc()?.GO is { } tile && known.Contains(tile))
        {
            taken.Add(tile);
        }

        return taken;
    }

    public static bool Shown(SceneObject tile) => tile.GetComponent<MeshRenderer>()!.enabled;

    public static ITexture? Picture(SceneObject tile) => tile.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture;

    private static bool TryPlace(string name, out (int X, int Y) place)
    {
        place = default;
        var parts = name.Split('_');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var y)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var x))
        {
            return false;
        }

        place = (x, y);
        return true;
    }
}

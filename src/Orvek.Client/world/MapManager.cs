/*
 * Builds a two-layer scene tree once, then answers cell queries against the Map2D on its map
 * layer. The walk and alpha checks reject cells outside the grid, while the range query clamps to
 * it. Col and Row are read afresh on each call, not cached here.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;

namespace OrvekTS;

/// <summary>
/// The world view's skeleton ("MapView" with its map and entity layers) and the cell questions
/// the scripts ask of the current map.
/// </summary>
public class MapManager
{
    private readonly SceneObject root;
    private readonly Map2D mapImage;
    private readonly Transform entityLayer;

    public MapManager()
    {
        root = new SceneObject("MapView");
        var mapLayer = new SceneObject("map_layer") { Layer = Layers.NameToLayer("2DTerrain") };
        mapLayer.Transform.SetParent(root.Transform, false);
        mapImage = mapLayer.AddComponent<Map2D>();
        var entity = new SceneObject("entity_layer") { Layer = Layers.NameToLayer("Entity") };
        entity.Transform.SetParent(root.Transform, false);
        entityLayer = entity.Transform;
    }

    public Vector2Int GetPosRangeByDir(int x, int y, int dir, int range)
    {
        // With no live map there are no bounds to clamp to, so the cell comes back unmoved.
        if (!EngineObject.IsAlive(mapImage))
        {
            return new Vector2Int(x, y);
        }

        // Diagonals match in both switches and move the full range on each axis: (5, 5) with dir
        // 3, range 2 gives (7, 7).
        switch (dir)
        {
            case 1 or 2 or 3:
                x += range;
                break;
            case 5 or 6 or 7:
                x -= range;
                break;
        }

        switch (dir)
        {
            case 3 or 4 or 5:
                y += range;
                break;
            case 7 or 0 or 1:
                y -= range;
                break;
        }

        // Axes clamp separately, so a diagonal can bend at an edge: (1, 5) with dir 7, range 3
        // ends at (0, 2).
        if (x < 0)
        {
            x = 0;
        }

        if (x >= mapImage.Col)
        {
            x = mapImage.Col - 1;
        }

        if (y < 0)
        {
            y = 0;
        }

        if (y >= mapImage.Row)
        {
            y = mapImage.Row - 1;
        }

        return new Vector2Int(x, y);
    }

    public bool CheckMapWalkAble(int x, int y) => InMap(x, y) && !mapImage.IsBlock(x, y);

    public bool CheckMapAlpha(int x, int y) => InMap(x, y) && mapImage.IsAlpha(x, y);

    /// <summary>
    /// Liveness is tested before Col and Row are read, so a dead map makes both checks false.
    /// </summary>
    private bool InMap(int x, int y) =>
        x >= 0 && EngineObject.IsAlive(mapImage) && y >= 0 && x < mapImage.Col && y < mapImage.Row;
}

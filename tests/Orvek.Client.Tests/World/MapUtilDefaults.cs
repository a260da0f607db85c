using OrvekTS;

namespace Orvek.Client.Tests.World;

/// <summary>Puts the grid constants back as the class starts with them, since tests and scripts retune them.</summary>
internal static class MapUtilDefaults
{
    public static void Restore()
    {
        MapUtil.MAP_CELL_SIZE = 1f;
        MapUtil.HALF_MAP_CELL_SIZE = 0.5f;
        MapUtil.CHAR_Z_POS = 0f;
        MapUtil.CHAR_ANGLE = 50f;
        MapUtil.dirDegree = [0f, 45f, 90f, 135f, 180f, 225f, 270f, 315f];
    }
}

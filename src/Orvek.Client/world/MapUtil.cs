using Orvek.Engine.Mathematics;

namespace OrvekTS;

/// <summary>
/// Grid conventions of the world map: cell centres, the cell of a world position, depth by row and
/// the numbering of the eight facing directions. The scripts may retune the constants at run time.
/// </summary>
public static class MapUtil
{
    public static float MAP_CELL_SIZE = 1f;

    // Derived once: scripts that change the cell size later keep the old half cell, as they expect.
    public static float HALF_MAP_CELL_SIZE = MAP_CELL_SIZE * 0.5f;

    public static float CHAR_Z_POS = 0f;

    public static float CHAR_ANGLE = 50f;

    /// <summary>Facing angle in degrees of each direction value 0..7.</summary>
    public static float[] dirDegree = [0f, 45f, 90f, 135f, 180f, 225f, 270f, 315f];

    public static Vector3 GridToPixel(int x, int y) => new(GridToPixelX(x), GridToPixelY(y), CHAR_Z_POS);

    /// <summary>Depth of an object standing at world height <paramref name="y"/>: rows further down sit nearer the camera.</summary>
    public static float GetPixelZ(float y)
    {
        float slope = MathF.Tan((90f - CHAR_ANGLE) * 0.017453292f);
        return CHAR_Z_POS - MathF.Abs(y) * slope;
    }

    public static Vector2 GridToPixel2D(int x, int y) => new(GridToPixelX(x), GridToPixelY(y));

    public static float GridToPixelX(int v) => v * MAP_CELL_SIZE + HALF_MAP_CELL_SIZE;

    // Rows grow downwards in world y.
    public static float GridToPixelY(int v) => -(v * MAP_CELL_SIZE + HALF_MAP_CELL_SIZE);

    /// <summary>Cell index of a world x or a world y: the sign is dropped, since map rows lie at negative y.</summary>
    public static int PixelToGrid(float v) => (int)MathF.Floor(MathF.Abs(v) / MAP_CELL_SIZE);

    /// <summary>
    /// Direction of an angle in degrees measured from the +x grid sense towards +y. Ties round to
    /// even, so exact sector boundaries fall on the axis directions; angles below -472.5 come out
    /// as bytes above 7, which callers never index with.
    /// </summary>
    public static byte AngleToDir(float angle)
    {
        if (angle < -90f)
        {
            angle += 360f;
        }

        float q = (angle + 90f) / 45f;
        int nearest = unchecked((int)MathF.Round(q, MidpointRounding.ToEven));
        return unchecked((byte)(nearest % 8));
    }

    public static int AddDir(int dir, int range) => unchecked(dir + range) & 7;

    /// <summary>Direction from one cell to another by the signs of the differences; -1 for the same cell.</summary>
    public static int Get8DirBy2Point(int beginX, int beginY, int endX, int endY)
    {
        if (beginX == endX)
        {
            if (beginY == endY)
            {
                return -1;
            }

            return endY > beginY ? EntityDir.UP : EntityDir.Down;
        }

        if (beginY == endY)
        {
            return endX > beginX ? EntityDir.LEFT : EntityDir.RIGHT;
        }

        if (endY > beginY)
        {
            return endX > beginX ? EntityDir.LEFT_UP : EntityDir.RIGHT_UP;
        }

        return endX > beginX ? EntityDir.LEFT_DOWN : EntityDir.RIGHT_DOWN;
    }
}

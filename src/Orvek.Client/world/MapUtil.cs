namespace OrvekTS;

/// <summary>Grid conventions of the world map; the scripts may retune the depth constants at run time.</summary>
public static class MapUtil
{
    public static float CHAR_Z_POS = 0f;

    public static float CHAR_ANGLE = 50f;

    /// <summary>Depth of an object standing at world height <paramref name="y"/>: rows further down sit nearer the camera.</summary>
    public static float GetPixelZ(float y)
    {
        float slope = MathF.Tan((90f - CHAR_ANGLE) * 0.017453292f);
        return CHAR_Z_POS - MathF.Abs(y) * slope;
    }
}

namespace OrvekTS;

/// <summary>
/// The eight facing directions as plain integers (scripts pass them around as numbers, -1 for
/// none). Each value + 1 turns the grid step by 45 degrees from +x towards +y.
/// </summary>
public static class EntityDir
{
    /// <summary>Step (0, -1).</summary>
    public const int Down = 0;

    /// <summary>Step (+1, -1).</summary>
    public const int LEFT_DOWN = 1;

    /// <summary>Step (+1, 0): growing column numbers.</summary>
    public const int LEFT = 2;

    /// <summary>Step (+1, +1).</summary>
    public const int LEFT_UP = 3;

    /// <summary>Step (0, +1): growing row numbers.</summary>
    public const int UP = 4;

    /// <summary>Step (-1, +1).</summary>
    public const int RIGHT_UP = 5;

    /// <summary>Step (-1, 0).</summary>
    public const int RIGHT = 6;

    /// <summary>Step (-1, -1).</summary>
    public const int RIGHT_DOWN = 7;
}

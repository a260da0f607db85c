namespace Fixtures;

/// <summary>A small value type with lowercase fields, like the engine's vectors.</summary>
public struct Spot(float x, float y)
{
    public float x = x;
    public float y = y;

    public float Sum() => x + y;
}

namespace Fixtures;

/// <summary>A small value type with lowercase fields, like the engine's vectors.</summary>
public struct Spot(float x, float y)
{
    public float x = x;
    public float y = y;

    public float Sum() => x + y;

    public static Spot operator +(Spot a, Spot b) => new(a.x + b.x, a.y + b.y);

    public static Spot operator *(Spot a, float k) => new(a.x * k, a.y * k);

    public static Spot operator *(float k, Spot a) => new(a.x * k, a.y * k);
}

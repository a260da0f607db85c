namespace Orvek.Engine.Rendering;

/// <summary>An 8-bit RGBA colour as the backend draws it.</summary>
public readonly record struct DrawColor(byte R, byte G, byte B, byte A)
{
    public static readonly DrawColor White = new(255, 255, 255, 255);

    public DrawColor WithAlpha(float alpha) =>
        new(R, G, B, (byte)System.Math.Clamp(System.MathF.Round(A * alpha), 0, 255));

    /// <summary>A 0..1 colour with its alpha multiplied by <paramref name="alpha"/>.</summary>
    public static DrawColor From(in Orvek.Engine.Mathematics.Color c, float alpha = 1f) => new(
        ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a * alpha));

    private static byte ToByte(float v) => (byte)System.Math.Clamp(System.MathF.Round(v * 255f), 0, 255);
}

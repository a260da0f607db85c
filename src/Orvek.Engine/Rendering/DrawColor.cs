namespace Orvek.Engine.Rendering;

/// <summary>An 8-bit RGBA colour as the backend draws it.</summary>
public readonly record struct DrawColor(byte R, byte G, byte B, byte A)
{
    public static readonly DrawColor White = new(255, 255, 255, 255);
    public static readonly DrawColor Black = new(0, 0, 0, 255);

    public DrawColor WithAlpha(float alpha) =>
        new(R, G, B, (byte)System.Math.Clamp(System.MathF.Round(A * alpha), 0, 255));

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; anything else is refused.</summary>
    public static bool TryParse(string? text, out DrawColor color)
    {
        color = White;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber,
                System.Globalization.CultureInfo.InvariantCulture, out uint v)) return false;
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new DrawColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}

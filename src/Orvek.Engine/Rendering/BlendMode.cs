namespace Orvek.Engine.Rendering;

public enum BlendMode : byte
{
    /// <summary>result = source × source alpha + destination × (1 − source alpha).</summary>
    Normal = 0,

    /// <summary>result = source + destination × (1 − source alpha), for colours already multiplied by alpha.</summary>
    Premultiplied = 1,
}

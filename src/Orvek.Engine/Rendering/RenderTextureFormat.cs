namespace Orvek.Engine.Rendering;

/// <summary>The colour layout a render texture asks for. The desktop backend stores every one as 8-bit RGBA.</summary>
public enum RenderTextureFormat
{
    /// <summary>8 bits per channel, unsigned normalised.</summary>
    ARGB32 = 0,

    /// <summary>10 bits per colour channel and 2 alpha bits packed in 32 bits.</summary>
    ARGB2101010 = 8,

    /// <summary>Whatever the device prefers for a camera target.</summary>
    Default = 7,

    /// <summary>One 8-bit channel (red).</summary>
    R8 = 16,
}

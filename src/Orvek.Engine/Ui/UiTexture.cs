using System.Numerics;
using Orvek.Engine.Rendering;

namespace Orvek.Engine.Ui;

/// <summary>
/// A toolkit texture: a whole 2D texture or render texture, or a region of one.
/// </summary>
public sealed class UiTexture
{
    public UiTexture(ITexture nativeTexture)
        : this(nativeTexture, 0, 0, nativeTexture?.Width ?? 0, nativeTexture?.Height ?? 0) { }

    /// <summary>A region in pixels, measured from the texture's top-left.</summary>
    public UiTexture(ITexture nativeTexture, float regionX, float regionY, float regionWidth, float regionHeight)
    {
        this.nativeTexture = nativeTexture ?? throw new ArgumentNullException(nameof(nativeTexture));
        width = regionWidth;
        height = regionHeight;
        float tw = System.Math.Max(1, nativeTexture.Width), th = System.Math.Max(1, nativeTexture.Height);
        uvRect = new Vector4(regionX / tw, regionY / th, (regionX + regionWidth) / tw, (regionY + regionHeight) / th);
    }

    public ITexture nativeTexture { get; }

    public float width { get; }
    public float height { get; }

    /// <summary>(u0, v0, u1, v1) of the region, top-down.</summary>
    public Vector4 uvRect { get; }

    /// <summary>True while the native texture still exists.</summary>
    public bool isAlive => nativeTexture.IsAlive;
}

using Orvek.Engine.Rendering;

/// <summary>Blends the screen toward grey by <see cref="blend"/>.</summary>
[ScreenEffect(typeof(GrayscaleRenderer), "Custom/Grayscale")]
public sealed class GrayScale : ScreenEffectSettings
{
    /// <summary>Grayscale effect intensity, 0 to 1 (not clamped).</summary>
    public EffectFloat blend = new(0.5f);
}

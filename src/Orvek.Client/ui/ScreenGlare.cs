using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;

/// <summary>A coloured glare that rises from <see cref="minRange"/> around <see cref="centor"/> toward the screen's edges.</summary>
[ScreenEffect(typeof(ScreenGlareRenderer), "Custom/ScreenGlare")]
public sealed class ScreenGlare : ScreenEffectSettings
{
    /// <summary>ScreenGlare effect color.</summary>
    public EffectColor color = new(new Color(0f, 0.8f, 0.8f, 1f));

    public EffectVector2 centor = new(new Vector2(0.5f, 0.45f));

    public EffectFloat minRange = new(0.3f);

    public EffectFloat slopRange = new(0.45f);

    public EffectFloat power = new(1f);

    public EffectTexture noise = new(null);
}

namespace Orvek.Engine.Rendering;

/// <summary>Draws one screen effect; the stack makes one per effect kind and hands it the settings to draw with.</summary>
public abstract class ScreenEffectRenderer
{
    internal abstract void Bind(ScreenEffectSettings settings);

    public abstract void Render(ScreenEffectContext context);
}

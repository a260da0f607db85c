namespace Orvek.Engine.Rendering;

/// <summary>A drawing device that can play one frame's recorded screen effects over the screen picture, in order.</summary>
public interface IScreenEffectPainter
{
    void ApplyScreenEffects(IReadOnlyList<ScreenEffectBlit> blits);
}

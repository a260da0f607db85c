namespace Orvek.Engine.Rendering;

/// <summary>The command list one frame's screen effects record into; the backend plays it after the screen cameras.</summary>
public sealed class ScreenEffectCommands
{
    private readonly List<ScreenEffectBlit> blits = new();

    public IReadOnlyList<ScreenEffectBlit> Blits => blits;

    public void BlitFullscreenTriangle(ScreenEffectTarget source, ScreenEffectTarget destination, Material sheet, int pass)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        blits.Add(new ScreenEffectBlit(source, destination, new Material(sheet), pass));
    }

    internal void Clear() => blits.Clear();
}

/*
 * Meets the loop's frame calls without a device, counting a frame only once EndFrame closes it.
 */
namespace Orvek.Engine.Core;

/// <summary>Draws nothing; the headless engine's device.</summary>
public sealed class NullRenderer : IRenderer
{
    public static NullRenderer Instance { get; } = new();

    public int FramesRendered { get; private set; }

    public void BeginFrame()
    {
    }

    public void EndFrame() => FramesRendered++;
}

namespace Orvek.Engine.Core;

/// <summary>One registered step of the render pass, run by phase, then by registration.</summary>
public sealed class RenderStage : FrameStep
{
    internal RenderStage(string name, RenderPhase phase, Action<IRenderer> render, int sequence)
        : base(name, sequence)
    {
        Phase = phase;
        Render = render;
    }

    public RenderPhase Phase { get; }

    internal Action<IRenderer> Render { get; }
}

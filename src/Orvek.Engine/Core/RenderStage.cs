namespace Orvek.Engine.Core;

/// <summary>One registered step of the render pass; disabled stages are skipped.</summary>
public sealed class RenderStage
{
    internal RenderStage(string name, RenderPhase phase, Action<IRenderer> render, int sequence)
    {
        Name = name;
        Phase = phase;
        Render = render;
        Sequence = sequence;
    }

    public string Name { get; }

    public RenderPhase Phase { get; }

    public bool Enabled { get; set; } = true;

    internal Action<IRenderer> Render { get; }

    internal int Sequence { get; }

    internal bool Removed { get; set; }
}

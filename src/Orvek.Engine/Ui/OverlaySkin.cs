using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Ui;

/// <summary>The styles overlay elements use when none is given.</summary>
public sealed class OverlaySkin
{
    public OverlayStyle label { get; set; } = new();

    public OverlayStyle button { get; set; } = new()
    {
        alignment = OverlayAlign.MiddleCenter,
        background = new Color(0.15f, 0.15f, 0.15f, 0.8f),
    };

    public OverlaySkin Clone() => new() { label = label.Clone(), button = button.Clone() };
}

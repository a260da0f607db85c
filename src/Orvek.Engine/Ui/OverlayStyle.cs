using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Ui;

/// <summary>How one kind of overlay element draws its text.</summary>
public sealed class OverlayStyle
{
    public int fontSize { get; set; } = 14;
    public bool bold { get; set; }
    public OverlayAlign alignment { get; set; } = OverlayAlign.UpperLeft;
    public Color normalTextColor { get; set; } = Color.white;

    /// <summary>The text colour while the pointer is over the element.</summary>
    public Color hoverTextColor { get; set; } = Color.white;

    /// <summary>Fill behind the element; fully transparent draws none.</summary>
    public Color background { get; set; } = Color.clear;

    public OverlayStyle Clone() => (OverlayStyle)MemberwiseClone();
}

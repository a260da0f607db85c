/*
 * Holds one child entry as plain data that other assemblies can read but not set. The initialisers
 * matter for whatever is left unset: such a child is visible, touchable, at full alpha and
 * unscaled. Nullable members stay null until set, which keeps "not given" apart from a real false,
 * zero or empty value.
 */
using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Ui;

/// <summary>One child entry of a component description.</summary>
public sealed class ChildData
{
    public string Type { get; internal set; } = "component";
    public string Name { get; internal set; } = string.Empty;
    public float X { get; internal set; }
    public float Y { get; internal set; }
    /// <summary>
    /// Tells an unset size from a given one, since Width and Height are 0 in an untouched entry
    /// too.
    /// </summary>
    public bool HasSize { get; internal set; }
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    public float PivotX { get; internal set; }
    public float PivotY { get; internal set; }
    public bool PivotAsAnchor { get; internal set; }
    public float ScaleX { get; internal set; } = 1;
    public float ScaleY { get; internal set; } = 1;
    public float Rotation { get; internal set; }
    public float Alpha { get; internal set; } = 1;
    public bool Visible { get; internal set; } = true;
    public bool Touchable { get; internal set; } = true;
    public string? Group { get; internal set; }

    /// <summary>The item this child is made from: an item id of the same package or a "ui://" URL.</summary>
    public string? Src { get; internal set; }

    public string? Url { get; internal set; }
    public FillType Fill { get; internal set; }
    public string? Text { get; internal set; }
    public float FontSize { get; internal set; }
    public Color? Color { get; internal set; }
    public bool Bold { get; internal set; }
    public AlignType Align { get; internal set; }
    public VertAlignType VAlign { get; internal set; }
    public bool AutoSize { get; internal set; }
    public string? Title { get; internal set; }
    /// <summary>
    /// Null means no state was given, which differs from an explicit false.
    /// </summary>
    public bool? Selected { get; internal set; }
    public double? Value { get; internal set; }
    public double? Max { get; internal set; }
}

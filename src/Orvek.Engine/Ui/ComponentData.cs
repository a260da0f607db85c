namespace Orvek.Engine.Ui;

/// <summary>A component's description from its package: size, options and child entries in order.</summary>
public sealed class ComponentData
{
    internal ComponentData(UIPackage package, List<ChildData> children)
    {
        Package = package;
        Children = children;
    }

    public UIPackage Package { get; }
    public IReadOnlyList<ChildData> Children { get; }

    public bool HasSize { get; internal set; }
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    public bool Opaque { get; internal set; }
    public bool ClipChildren { get; internal set; }

    /// <summary>"button" or "progress" make a button or progress bar; anything else a plain component.</summary>
    public string Extension { get; internal set; } = string.Empty;

    /// <summary>Buttons: a click toggles the selected state.</summary>
    public bool Toggle { get; internal set; }
}

using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Templates;

/// <summary>One scene object of a template, as read and checked; instantiation builds it as is.</summary>
public sealed class TemplateNode
{
    internal TemplateNode(string path, string name)
    {
        Path = path;
        Name = name;
    }

    /// <summary>The node's path below the template root ("" for the root), as references name it.</summary>
    public string Path { get; }

    public string Name { get; }

    public int Layer { get; internal set; } = Layers.Default;

    /// <summary>Whether the template gives the layer; a node merged into a model node keeps the model's otherwise.</summary>
    internal bool LayerGiven { get; set; }

    public string Tag { get; internal set; } = SceneObject.Untagged;

    public bool Active { get; internal set; } = true;

    public Vector3 LocalPosition { get; internal set; }

    public Quaternion LocalRotation { get; internal set; } = Quaternion.identity;

    public Vector3 LocalScale { get; internal set; } = Vector3.one;

    /// <summary>The content key of a model built below this object, or null.</summary>
    public string? ModelKey { get; internal set; }

    public IReadOnlyList<TemplateComponent> Components => ComponentList;

    public IReadOnlyList<TemplateNode> Children => ChildList;

    internal List<TemplateComponent> ComponentList { get; } = new();

    internal List<TemplateNode> ChildList { get; } = new();
}

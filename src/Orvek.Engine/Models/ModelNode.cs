using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Models;

/// <summary>One node of a model: its place under its parent, and the mesh (and skin) it carries.</summary>
public sealed class ModelNode
{
    internal ModelNode(string name, int index)
    {
        Name = name;
        Index = index;
    }

    public string Name { get; }

    public int Index { get; }

    public int Parent { get; internal set; } = -1;

    public IReadOnlyList<int> Children { get; internal set; } = Array.Empty<int>();

    public Vector3 LocalPosition { get; internal set; }

    public Quaternion LocalRotation { get; internal set; } = Quaternion.identity;

    public Vector3 LocalScale { get; internal set; } = Vector3.one;

    /// <summary>The mesh drawn at this node, or -1.</summary>
    public int Mesh { get; internal set; } = -1;

    /// <summary>The skin that poses the mesh, or -1 for a rigid mesh.</summary>
    public int Skin { get; internal set; } = -1;

    /// <summary>The path of names from the model's top level down to this node ("Armature/Hips").</summary>
    public string Path { get; internal set; } = string.Empty;
}

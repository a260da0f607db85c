using Orvek.Engine.Core;

namespace Orvek.Engine.Rendering;

/// <summary>Holds the mesh that the <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh { get; set; }

    public Mesh? mesh
    {
        get => sharedMesh;
        set => sharedMesh = value;
    }

    protected internal override void CopyTo(Component copy, InstanceRemap remap) => ((MeshFilter)copy).sharedMesh = sharedMesh;
}

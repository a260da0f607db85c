namespace Orvek.Engine.Models;

/// <summary>The joints (nodes) that pose a skinned mesh; the mesh's bind poses follow the same order.</summary>
public sealed class ModelSkin
{
    internal ModelSkin(int[] joints) => Joints = joints;

    public IReadOnlyList<int> Joints { get; }
}

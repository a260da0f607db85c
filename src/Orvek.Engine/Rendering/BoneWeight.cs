namespace Orvek.Engine.Rendering;

/// <summary>Up to four bones that move one vertex of a skinned mesh, with their weights (summing to 1).</summary>
public struct BoneWeight
{
    public int boneIndex0;
    public int boneIndex1;
    public int boneIndex2;
    public int boneIndex3;
    public float weight0;
    public float weight1;
    public float weight2;
    public float weight3;
}

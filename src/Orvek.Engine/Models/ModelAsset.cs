using Orvek.Engine.Content;
using Orvek.Engine.Rendering;

namespace Orvek.Engine.Models;

/// <summary>
/// A model read from a glTF 2.0 file (".glb", or ".gltf" with its buffers inside): its node tree,
/// meshes (already in the engine's left-handed space, v up), materials, pictures, skins and
/// animation clips. Templates name it by its content key; instantiating builds scene objects
/// from it. The meshes are shared by every instance and must not be changed.
/// </summary>
public sealed class ModelAsset
{
    internal ModelAsset(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<ModelNode> Nodes { get; internal set; } = Array.Empty<ModelNode>();

    /// <summary>The nodes of the model's scene that have no parent, in file order.</summary>
    public IReadOnlyList<int> Roots { get; internal set; } = Array.Empty<int>();

    public IReadOnlyList<Mesh> Meshes { get; internal set; } = Array.Empty<Mesh>();

    /// <summary>Per mesh, the material of each sub-mesh (-1: none).</summary>
    public IReadOnlyList<int[]> MeshMaterials { get; internal set; } = Array.Empty<int[]>();

    public IReadOnlyList<ModelMaterial> Materials { get; internal set; } = Array.Empty<ModelMaterial>();

    /// <summary>Encoded pictures (PNG or JPEG) the materials use.</summary>
    public IReadOnlyList<ImageAsset> Images { get; internal set; } = Array.Empty<ImageAsset>();

    public IReadOnlyList<ModelSkin> Skins { get; internal set; } = Array.Empty<ModelSkin>();

    public IReadOnlyList<ModelClip> Clips { get; internal set; } = Array.Empty<ModelClip>();

    public ModelClip? FindClip(string name)
    {
        foreach (var clip in Clips)
        {
            if (clip.Name == name)
            {
                return clip;
            }
        }

        return null;
    }
}

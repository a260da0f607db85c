using System.Runtime.CompilerServices;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;

namespace Orvek.Engine.Models;

/// <summary>
/// Builds a model's node tree as scene objects: each node an object with the node's local pose and
/// the holder's layer, a rigid mesh as a mesh filter and renderer, a skinned mesh as a skinned
/// mesh renderer whose bones are the joints' objects. Every instance of one model shares its
/// meshes and materials; the pictures are uploaded on the first build that has a GPU.
/// </summary>
public static class ModelInstancer
{
    public const string BlendedShader = "Unlit/Transparent";

    private static readonly ConditionalWeakTable<ModelAsset, Material[]> SharedMaterials = new();

    /// <summary>Builds the model's top-level nodes as children of <paramref name="holder"/>; the result holds the object of each node by index.</summary>
    public static SceneObject?[] Build(ModelAsset model, Transform holder)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(holder);
        var objects = new SceneObject?[model.Nodes.Count];
        var layer = holder.SceneObject!.Layer;
        foreach (var root in model.Roots)
        {
            Create(model, root, holder, layer, objects);
        }

        var materials = MaterialsOf(model);
        foreach (var node in model.Nodes)
        {
            if (objects[node.Index] is not { } obj || (uint)node.Mesh >= (uint)model.Meshes.Count)
            {
                continue;
            }

            var mesh = model.Meshes[node.Mesh];
            var slots = model.MeshMaterials[node.Mesh].Select(m => (uint)m < (uint)materials.Length ? materials[m] : null).ToArray();
            Renderer renderer;
            if ((uint)node.Skin < (uint)model.Skins.Count)
            {
                var skinned = obj.AddComponent<SkinnedMeshRenderer>();
                skinned.sharedMesh = mesh;
                skinned.bones = model.Skins[node.Skin].Joints.Select(j => objects[j]?.Transform).ToArray();
                renderer = skinned;
            }
            else
            {
                obj.AddComponent<MeshFilter>().sharedMesh = mesh;
                renderer = obj.AddComponent<MeshRenderer>();
            }

            renderer.sharedMaterials = slots.Length > 0 ? slots : [null];
        }

        return objects;
    }

    private static void Create(ModelAsset model, int index, Transform parent, int layer, SceneObject?[] objects)
    {
        var node = model.Nodes[index];
        var obj = new SceneObject(node.Name) { Layer = layer };
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = node.LocalPosition;
        obj.Transform.LocalRotation = node.LocalRotation;
        obj.Transform.LocalScale = node.LocalScale;
        objects[index] = obj;
        foreach (var child in node.Children)
        {
            Create(model, child, obj.Transform, layer, objects);
        }
    }

    /// <summary>The model's materials, made once per model; without a GPU they stay untextured until a build that has one.</summary>
    private static Material[] MaterialsOf(ModelAsset model)
    {
        if (SharedMaterials.TryGetValue(model, out var made))
        {
            if (GpuTextures.Uploader is not null) Upload(model, made);
            return made;
        }

        made = new Material[model.Materials.Count];
        for (var i = 0; i < made.Length; i++)
        {
            var source = model.Materials[i];
            made[i] = new Material(source.Blended ? BlendedShader : Renderer.DefaultShader) { name = source.Name, color = source.BaseColor, DoubleSided = source.DoubleSided };
        }

        SharedMaterials.AddOrUpdate(model, made);
        if (GpuTextures.Uploader is not null) Upload(model, made);
        return made;
    }

    private static void Upload(ModelAsset model, Material[] materials)
    {
        for (var i = 0; i < materials.Length; i++)
        {
            var image = model.Materials[i].BaseColorImage;
            if (materials[i].mainTexture is { IsAlive: true } || (uint)image >= (uint)model.Images.Count)
            {
                continue;
            }

            try
            {
                materials[i].mainTexture = GpuTextures.Upload(model.Images[image]);
            }
            catch (Exception e) when (e is InvalidOperationException or InvalidDataException)
            {
                EngineLog.Warning("model \"" + model.Name + "\": picture " + image + " not shown: " + e.Message);
            }
        }
    }
}

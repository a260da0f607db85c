using Orvek.Engine.Core;
using Orvek.Engine.Rendering;

namespace Orvek.Engine.Templates;

/// <summary>A template that was read and checked; each <see cref="Instantiate"/> builds a new object tree from it.</summary>
public sealed class SceneTemplate
{
    internal SceneTemplate(string name, TemplateNode root)
    {
        Name = name;
        Root = root;
        TextureKeys = Walk(root).SelectMany(n => n.Components)
            .SelectMany(c => c.TextureProperties.Values.Prepend(c.TextureKey))
            .OfType<string>().Distinct(StringComparer.Ordinal).ToArray();
    }

    public string Name { get; }

    public TemplateNode Root { get; }

    /// <summary>Every texture key the renderers name, once each, so a caller can load them before instantiating.</summary>
    public IReadOnlyList<string> TextureKeys { get; }

    /// <summary>
    /// Builds the tree under <paramref name="parent"/> (or at the scene's top level) with the local
    /// values the template gives. Nothing is created or enabled until the whole tree stands and
    /// every member is set; the root then takes the template's active flag. A texture key the
    /// resolver does not know (or no resolver) leaves that material without a texture. A failure
    /// leaves nothing behind.
    /// </summary>
    public SceneObject Instantiate(Transform? parent = null, Func<string, ITexture?>? textures = null)
    {
        if (parent is not null && !EngineObject.IsAlive(parent))
        {
            throw new ArgumentException("The parent to instantiate under has been destroyed.", nameof(parent));
        }

        var root = new SceneObject(Root.Name);
        root.SetActive(false);
        try
        {
            var built = new List<(TemplateComponent Entry, Component Component)>();
            Build(Root, root, built);
            var values = new TemplateValues(Name, path => Find(root, path) is not null, path => Find(root, path));
            foreach (var (entry, component) in built) Fill(entry, component, values, textures);

            root.Transform.SetParent(parent, false);
            Place(root.Transform, Root);
            root.SetActive(Root.Active);
            return root;
        }
        catch
        {
            EngineObject.DestroyImmediate(root);
            throw;
        }
    }

    private static void Build(TemplateNode node, SceneObject obj, List<(TemplateComponent, Component)> built)
    {
        obj.Layer = node.Layer;
        obj.Tag = node.Tag;
        Place(obj.Transform, node);
        foreach (var c in node.ComponentList)
        {
            if (c.Type == typeof(MeshRenderer) && obj.GetComponent<MeshFilter>() is null) obj.AddComponent<MeshFilter>();
            built.Add((c, obj.AddComponent(c.Type)));
        }

        foreach (var childNode in node.ChildList)
        {
            var child = new SceneObject(childNode.Name);
            child.Transform.SetParent(obj.Transform, false);
            child.SetActive(childNode.Active);
            Build(childNode, child, built);
        }
    }

    private static void Place(Transform t, TemplateNode node)
    {
        t.LocalPosition = node.LocalPosition;
        t.LocalRotation = node.LocalRotation;
        t.LocalScale = node.LocalScale;
    }

    private static void Fill(TemplateComponent entry, Component component, TemplateValues values, Func<string, ITexture?>? textures)
    {
        foreach (var field in entry.Fields)
        {
            try
            {
                field.Member.Set(component, values.Convert(field.Value, field.Member.Type, entry.Location + ".fields." + field.Name));
            }
            catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
            {
                throw values.Fail(entry.Location + ".fields." + field.Name, e.InnerException.Message);
            }
        }

        if (component is Renderer renderer)
        {
            if (renderer is MeshRenderer) component.SceneObject!.GetComponent<MeshFilter>()!.sharedMesh ??= entry.Mesh;
            var material = new Material(entry.ShaderName ?? Renderer.DefaultShader);
            if (entry.Color is { } color) material.color = color;
            if (entry.TextureKey is { } key && textures?.Invoke(key) is { } texture) material.mainTexture = texture;
            foreach (var (name, value) in entry.Floats) material.SetFloat(name, value);
            foreach (var (name, value) in entry.Colors) material.SetColor(name, value);
            foreach (var (name, value) in entry.Vectors) material.SetVector(name, value);
            foreach (var (name, textureKey) in entry.TextureProperties)
            {
                material.SetTexture(name, textures?.Invoke(textureKey));
            }

            renderer.sharedMaterial = material;
        }
    }

    private static SceneObject? Find(SceneObject root, string path) =>
        path.Length == 0 ? root : root.Transform.Find(path)?.SceneObject;

    private static IEnumerable<TemplateNode> Walk(TemplateNode node)
    {
        yield return node;
        foreach (var child in node.ChildList)
        {
            foreach (var n in Walk(child)) yield return n;
        }
    }
}

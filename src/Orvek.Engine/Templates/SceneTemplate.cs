using Orvek.Engine.Animation;
using Orvek.Engine.Core;
using Orvek.Engine.Models;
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
        ModelKeys = Walk(root).Select(n => n.ModelKey).OfType<string>().Distinct(StringComparer.Ordinal).ToArray();
    }

    /// <summary>Every model key the objects name, once each, so a caller can load them before instantiating.</summary>
    public IReadOnlyList<string> ModelKeys { get; }

    public string Name { get; }

    public TemplateNode Root { get; }

    /// <summary>Every texture key the renderers name, once each, so a caller can load them before instantiating.</summary>
    public IReadOnlyList<string> TextureKeys { get; }

    /// <summary>
    /// Builds the tree under <paramref name="parent"/> (or at the scene's top level) with the local
    /// values the template gives. Nothing is created or enabled until the whole tree stands and
    /// every member is set; the root then takes the template's active flag. A texture key the
    /// resolver does not know (or no resolver) leaves that material without a texture. A model key
    /// builds the model's nodes below its object (a template child of the same name as a model
    /// node adds its components and children to that node, which keeps the model's pose); a key
    /// the resolver does not know builds no model, with a warning. An animator plays the clips of
    /// the model at or below its object. A failure leaves nothing behind.
    /// </summary>
    public SceneObject Instantiate(Transform? parent = null, Func<string, ITexture?>? textures = null, Func<string, ModelAsset?>? models = null) =>
        Instantiate(parent, textures, models, null);

    /// <summary>
    /// As <see cref="Instantiate(Transform?, Func{string, ITexture?}?, Func{string, ModelAsset?}?)"/>;
    /// each material whose texture key the resolver did not give is handed to
    /// <paramref name="untextured"/> with its key, so the caller can put the picture on when it arrives.
    /// </summary>
    public SceneObject Instantiate(Transform? parent, Func<string, ITexture?>? textures, Func<string, ModelAsset?>? models, Action<string, Material>? untextured)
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
            var placed = new Dictionary<TemplateNode, (SceneObject Object, ModelAsset? Model)>();
            Build(Root, root, built, placed, models, merged: false);
            var values = new TemplateValues(Name, path => Find(root, path) is not null, path => Find(root, path));
            foreach (var (entry, component) in built) Fill(entry, component, values, textures, untextured);
            BindAnimators(Root, placed);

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

    private void Build(TemplateNode node, SceneObject obj, List<(TemplateComponent, Component)> built,
        Dictionary<TemplateNode, (SceneObject, ModelAsset?)> placed, Func<string, ModelAsset?>? models, bool merged)
    {
        if (!merged || node.LayerGiven) obj.Layer = node.Layer;
        if (!merged || node.Tag != SceneObject.Untagged) obj.Tag = node.Tag;
        if (!merged) Place(obj.Transform, node);
        ModelAsset? model = null;
        var fromModel = new HashSet<SceneObject>();
        if (node.ModelKey is { } key)
        {
            model = models?.Invoke(key);
            if (model is null)
            {
                EngineLog.Warning("template \"" + Name + "\": the model \"" + key + "\" is not loaded; \"" + node.Name + "\" stands without it.");
            }
            else
            {
                foreach (var made in ModelInstancer.Build(model, obj.Transform))
                {
                    if (made is not null && made.Transform.Parent == obj.Transform) fromModel.Add(made);
                }
            }
        }

        placed[node] = (obj, model);
        foreach (var c in node.ComponentList)
        {
            if (c.Type == typeof(MeshRenderer) && obj.GetComponent<MeshFilter>() is null) obj.AddComponent<MeshFilter>();
            built.Add((c, obj.AddComponent(c.Type)));
        }

        foreach (var childNode in node.ChildList)
        {
            var twin = fromModel.FirstOrDefault(o => o.Name == childNode.Name) ?? (merged ? ModelChild(obj, childNode.Name) : null);
            var child = twin ?? new SceneObject(childNode.Name);
            if (twin is null) child.Transform.SetParent(obj.Transform, false);
            child.SetActive(childNode.Active);
            Build(childNode, child, built, placed, models, merged: twin is not null);
        }
    }

    /// <summary>Below a node that merged into a model node, a child of the same name is again that model node's child.</summary>
    private static SceneObject? ModelChild(SceneObject obj, string name)
    {
        foreach (var child in obj.Transform.ChildList)
        {
            if (child.SceneObject!.Name == name) return child.SceneObject;
        }

        return null;
    }

    /// <summary>
    /// Each animator plays the clips of the nearest model at or below its object: a state takes the
    /// model clip named by its motion (or by the state's own name), keeping the motion's looping and
    /// events; an animator without a controller gets one state per clip.
    /// </summary>
    private static void BindAnimators(TemplateNode node, Dictionary<TemplateNode, (SceneObject Object, ModelAsset? Model)> placed)
    {
        foreach (var child in node.ChildList) BindAnimators(child, placed);
        if (!placed.TryGetValue(node, out var at) || at.Object.GetComponent<Animator>() is not { } animator) return;
        if (NearestModel(node, placed) is not { } holder) return;
        var (holderObject, model) = holder;
        var source = animator.runtimeAnimatorController;
        var bound = new AnimatorController();
        if (source is null)
        {
            foreach (var clip in model.Clips) bound.AddState(clip.Name, new AnimationClip(clip));
        }
        else
        {
            foreach (var state in source.states)
            {
                var motion = state.motion;
                var curves = motion?.Curves is null ? model.FindClip(motion?.name ?? state.name) : null;
                if (curves is not null) motion = new AnimationClip(curves, motion?.isLooping ?? true, motion?.events ?? []);
                bound.AddState(state.name, motion, state.speed);
            }
        }

        animator.MotionRoot = holderObject.Transform;
        animator.runtimeAnimatorController = bound;
    }

    private static (SceneObject, ModelAsset)? NearestModel(TemplateNode node, Dictionary<TemplateNode, (SceneObject Object, ModelAsset? Model)> placed)
    {
        var queue = new Queue<TemplateNode>();
        queue.Enqueue(node);
        while (queue.Count > 0)
        {
            var n = queue.Dequeue();
            if (placed.TryGetValue(n, out var p) && p.Model is { } model) return (p.Object, model);
            foreach (var c in n.ChildList) queue.Enqueue(c);
        }

        return null;
    }

    private static void Place(Transform t, TemplateNode node)
    {
        t.LocalPosition = node.LocalPosition;
        t.LocalRotation = node.LocalRotation;
        t.LocalScale = node.LocalScale;
    }

    private static void Fill(TemplateComponent entry, Component component, TemplateValues values, Func<string, ITexture?>? textures, Action<string, Material>? untextured)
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

        if (component is (MeshRenderer or Effects.ParticleSystemRenderer) and Renderer renderer)
        {
            if (renderer is MeshRenderer) component.SceneObject!.GetComponent<MeshFilter>()!.sharedMesh ??= entry.Mesh;
            var material = new Material(entry.ShaderName ?? Renderer.DefaultShader);
            if (entry.Color is { } color) material.color = color;
            if (entry.TextureKey is { } key)
            {
                if (textures?.Invoke(key) is { } texture) material.mainTexture = texture;
                else untextured?.Invoke(key, material);
            }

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

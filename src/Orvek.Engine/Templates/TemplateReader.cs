/*
 * Turns template JSON into a checked SceneTemplate by walking the tree of scene objects
 * depth-first, reading each node's own keys, then its components, then its children. One
 * TemplateValues without a resolver converts values and builds the errors for the whole walk. The
 * walk gathers node paths in a set and puts component member values in a pending list. Read
 * converts that list only after the walk, when the set is complete, so a reference may name an
 * object further down the document. Those converted results are dropped; the JSON itself stays on
 * the component to be converted per instance.
 */
using System.Text;
using System.Text.Json;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;

namespace Orvek.Engine.Templates;

/// <summary>
/// Reads and checks a scene-object template (format in this folder's README): every key, type,
/// member, layer and value is checked here, so instantiating a template that was read fails only
/// where a component itself refuses a value.
/// </summary>
public static class TemplateReader
{
    /// <summary>
    /// These sets must match what the reading methods look up: CheckKeys refuses a key missing here
    /// before its value is read. Matching is case-sensitive.
    /// </summary>
    private static readonly HashSet<string> NodeKeys = ["name", "layer", "tag", "active", "position", "rotation", "scale", "model", "components", "children"];
    private static readonly HashSet<string> ComponentKeys = ["type", "enabled", "fields"];
    private static readonly HashSet<string> RendererKeys = ["type", "enabled", "fields", "shader", "color", "texture", "properties"];
    /// <summary>
    /// Only a MeshRenderer entry may give a mesh; on a particle renderer "mesh" is an unknown key.
    /// </summary>
    private static readonly HashSet<string> MeshRendererKeys = [.. RendererKeys, "mesh"];
    private static readonly HashSet<string> PropertyKinds = ["floats", "colors", "vectors", "textures"];
    private static readonly HashSet<string> MeshKeys = ["vertices", "uv", "triangles"];

    // Deep enough for any model; a hostile file must not exhaust the stack.
    private const int MaxDepth = 48;

    public static SceneTemplate Read(byte[] json, string name) => Read(Encoding.UTF8.GetString(json), name);

    public static SceneTemplate Read(string json, string name)
    {
        ArgumentNullException.ThrowIfNull(json);
        // The name serves as a label for the template and its errors, so null is accepted as
        // empty.
        name ??= string.Empty;
        JsonDocument document;
        try
        {
            // The parser counts arrays as well as objects, and each child level costs two: the
            // "children" array and the object in it. A node at level 48 thus sits at JSON depth
            // 97, and the limit of 192 leaves room for nested values. Node's own depth check is
            // therefore reached first for trees slightly too deep.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxDepth * 4 });
        }
        catch (JsonException e)
        {
            throw new TemplateFormatException(name, "$", "not valid JSON: " + e.Message, e);
        }

        // Disposing the document invalidates its elements, so whatever outlives this block must
        // hold clones, as Component makes.
        using (document)
        {
            var paths = new HashSet<string>(StringComparer.Ordinal);
            // The delegate is bound to the set itself and sees paths added later. With no
            // resolver, a reference is only tested for its path.
            var values = new TemplateValues(name, paths.Contains, null);
            var pending = new List<(TemplateComponent.TemplateField Field, string At)>();
            // The root has the empty path, which a reference writes as {"ref": ""}, and depth 0,
            // which exempts its name from the rule for children.
            var root = Node(document.RootElement, "$", "", values, paths, pending, 0);
            // References may point anywhere in the tree, so they are checked once every path is known.
            foreach (var (field, at) in pending) values.Convert(field.Value, field.Member.Type, at);
            return new SceneTemplate(name, root);
        }
    }

    /// <summary>
    /// Reads one scene object and recurses into its children. The parent works out the path and
    /// passes it in, while "at" is the position in the JSON and is used for errors only.
    /// </summary>
    private static TemplateNode Node(JsonElement e, string at, string path, TemplateValues values, HashSet<string> paths,
        List<(TemplateComponent.TemplateField, string)> pending, int depth)
    {
        if (depth > MaxDepth) throw values.Fail(at, "nested deeper than " + MaxDepth + " levels");
        if (e.ValueKind != JsonValueKind.Object) throw values.Fail(at, "expected an object describing a scene object");
        // Runs before the optional keys are read, because a misspelt one would otherwise just
        // leave its default in place.
        CheckKeys(e, at, NodeKeys, values);
        if (!e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String) throw values.Fail(at + ".name", "expected the object's name as a string");
        var name = n.GetString()!;
        // Paths join names with '/', so a child called "a/b" could not be told from "b" below "a".
        // The root's name is not part of any path and may be anything.
        if (depth > 0 && (name.Length == 0 || name.Contains('/')))
        {
            throw values.Fail(at + ".name", "a child needs a name without '/', so that references can reach it");
        }

        // Siblings may share a name; a reference then reaches the first of them, as a path lookup does.
        paths.Add(path);
        var node = new TemplateNode(path, name);
        if (e.TryGetProperty("layer", out var layer))
        {
            node.Layer = Layer(layer, at + ".layer", values);
            // Recorded apart from the number, since a template may state the default layer
            // explicitly and that differs from leaving it out.
            node.LayerGiven = true;
        }
        if (e.TryGetProperty("tag", out var tag))
        {
            node.Tag = tag.ValueKind == JsonValueKind.String && tag.GetString() is { Length: > 0 } t ? t : throw values.Fail(at + ".tag", "expected a tag name");
        }

        // Convert throws on null for a value type such as bool, so the cast does not meet one.
        if (e.TryGetProperty("active", out var active)) node.Active = (bool)values.Convert(active, typeof(bool), at + ".active")!;
        if (e.TryGetProperty("position", out var position)) node.LocalPosition = (Vector3)values.Convert(position, typeof(Vector3), at + ".position")!;
        // Written as three Euler angles, which Convert turns into a quaternion; four numbers are
        // refused.
        if (e.TryGetProperty("rotation", out var rotation)) node.LocalRotation = (Quaternion)values.Convert(rotation, typeof(Quaternion), at + ".rotation")!;
        if (e.TryGetProperty("scale", out var scale))
        {
            // A single number scales all axes alike: 2 gives the same result as [2, 2, 2].
            node.LocalScale = scale.ValueKind == JsonValueKind.Number
                ? Vector3.one * (float)values.Convert(scale, typeof(float), at + ".scale")!
                : (Vector3)values.Convert(scale, typeof(Vector3), at + ".scale")!;
        }

        if (e.TryGetProperty("model", out var model))
        {
            // Only the form of the key is checked; no model is looked up while reading.
            node.ModelKey = model.ValueKind == JsonValueKind.String && model.GetString() is { Length: > 0 } key ? key : throw values.Fail(at + ".model", "expected a model's content key");
        }

        if (e.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw values.Fail(at + ".components", "expected an array");
            var i = 0;
            foreach (var c in components.EnumerateArray())
            {
                node.ComponentList.Add(Component(c, at + ".components[" + i + "]", values, pending));
                i++;
            }
        }

        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw values.Fail(at + ".children", "expected an array");
            var i = 0;
            foreach (var c in children.EnumerateArray())
            {
                var childAt = at + ".children[" + i + "]";
                // Reads the name ahead because the child's path is needed for the call. A missing
                // or malformed name becomes "" here, and Node then refuses that child with the
                // proper error, so the wrong path does not survive.
                var childName = c.ValueKind == JsonValueKind.Object && c.TryGetProperty("name", out var cn) && cn.ValueKind == JsonValueKind.String ? cn.GetString()! : "";
                // Below the root the path is the bare name, "Arm"; one level further it is
                // "Arm/Hand", without a leading slash.
                node.ChildList.Add(Node(c, childAt, path.Length == 0 ? childName : path + "/" + childName, values, paths, pending, depth + 1));
                i++;
            }
        }

        return node;
    }

    /// <summary>
    /// Resolves the component type, then stores its member values as JSON. Nothing is set on a real
    /// component here; the values are only queued for checking.
    /// </summary>
    private static TemplateComponent Component(JsonElement e, string at, TemplateValues values, List<(TemplateComponent.TemplateField, string)> pending)
    {
        if (e.ValueKind != JsonValueKind.Object) throw values.Fail(at, "expected an object with a \"type\"");
        if (!e.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String) throw values.Fail(at + ".type", "expected a component type name");
        // Comes first because both the allowed keys and the settable members depend on the type. A
        // null result carries its reason in problem.
        var type = ComponentTypes.Resolve(t.GetString()!, out var problem) ?? throw values.Fail(at + ".type", problem!);
        // Renderers a template describes the material of; models bring their own renderers and materials.
        var isRenderer = type == typeof(MeshRenderer) || type == typeof(Effects.ParticleSystemRenderer);
        // The types are compared exactly, so a class derived from a renderer gets the plain
        // component keys.
        CheckKeys(e, at, type == typeof(MeshRenderer) ? MeshRendererKeys : isRenderer ? RendererKeys : ComponentKeys, values);
        var component = new TemplateComponent(type, at);
        if (e.TryGetProperty("enabled", out var enabled))
        {
            // Goes in ahead of the entries from "fields", wherever the key stands in the JSON. The
            // clone keeps the value readable after Read disposes the document.
            component.Fields.Add(new TemplateComponent.TemplateField("Enabled", TemplateMember.Find(typeof(Component), nameof(Core.Component.Enabled))!, enabled.Clone()));
            // A bool cannot hold a reference, so it is checked at once instead of waiting in the
            // pending list.
            values.Convert(enabled, typeof(bool), at + ".enabled");
        }

        if (e.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object) throw values.Fail(at + ".fields", "expected an object of member values");
            foreach (var p in fields.EnumerateObject())
            {
                var fieldAt = at + ".fields." + p.Name;
                // The name must match a public member exactly, including case, so renaming a
                // component's member breaks templates that set it.
                var member = TemplateMember.Find(type, p.Name) ?? throw values.Fail(fieldAt, type.Name + " has no public settable member \"" + p.Name + "\"");
                var field = new TemplateComponent.TemplateField(p.Name, member, p.Value.Clone());
                component.Fields.Add(field);
                // The value may contain a reference to a node not read yet, so its conversion
                // waits until the walk is over.
                pending.Add((field, fieldAt));
            }
        }

        if (isRenderer) Renderer(e, at, component, values);
        return component;
    }

    /// <summary>
    /// Fills in what the renderer draws with. Shader and texture stay as names and keys, checked
    /// only for being non-empty text.
    /// </summary>
    private static void Renderer(JsonElement e, string at, TemplateComponent component, TemplateValues values)
    {
        if (component.Type == typeof(MeshRenderer))
        {
            // Set before looking for "mesh", so that an entry without one draws the quad. Other
            // renderers keep a null mesh.
            component.Mesh = Mesh.Quad;
            if (e.TryGetProperty("mesh", out var mesh)) component.Mesh = MeshOf(mesh, at + ".mesh", values);
        }

        if (e.TryGetProperty("shader", out var shader))
        {
            component.ShaderName = shader.ValueKind == JsonValueKind.String && shader.GetString() is { Length: > 0 } s ? s : throw values.Fail(at + ".shader", "expected a shader name");
        }

        if (e.TryGetProperty("color", out var color)) component.Color = values.ColorOf(color, at + ".color");
        if (e.TryGetProperty("texture", out var texture))
        {
            component.TextureKey = texture.ValueKind == JsonValueKind.String && texture.GetString() is { Length: > 0 } k ? k : throw values.Fail(at + ".texture", "expected a texture key");
        }

        if (e.TryGetProperty("properties", out var properties)) Properties(properties, at + ".properties", component, values);
    }

    /// <summary>{"floats": {name: n}, "colors": {name: [r,g,b(,a)]}, "vectors": {name: [x,y,z,w]}, "textures": {name: key}}.</summary>
    private static void Properties(JsonElement e, string at, TemplateComponent component, TemplateValues values)
    {
        if (e.ValueKind != JsonValueKind.Object) throw values.Fail(at, "expected an object of floats, colors, vectors and textures");
        CheckKeys(e, at, PropertyKinds, values);
        // A kind that is left out keeps the component's empty map, so readers need no null check.
        if (e.TryGetProperty("floats", out var floats)) component.Floats = Named(floats, at + ".floats", values, (v, a) => (float)values.Convert(v, typeof(float), a)!);
        if (e.TryGetProperty("colors", out var colors)) component.Colors = Named(colors, at + ".colors", values, values.ColorOf);
        if (e.TryGetProperty("vectors", out var vectors)) component.Vectors = Named(vectors, at + ".vectors", values, (v, a) => (Vector4)values.Convert(v, typeof(Vector4), a)!);
        if (e.TryGetProperty("textures", out var textures))
        {
            component.TextureProperties = Named(textures, at + ".textures", values,
                (v, a) => v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } k ? k : throw values.Fail(a, "expected a texture key"));
        }
    }

    /// <summary>
    /// Reads an object of freely named properties. The callback gets each value with its JSON
    /// position, so its errors point at the single property.
    /// </summary>
    private static Dictionary<string, T> Named<T>(JsonElement e, string at, TemplateValues values, Func<JsonElement, string, T> read)
    {
        if (e.ValueKind != JsonValueKind.Object) throw values.Fail(at, "expected an object of property names and values");
        var result = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name.Length == 0) throw values.Fail(at, "a property needs a name");
            // Assigning through the indexer lets a repeated name replace the earlier value instead
            // of throwing.
            result[p.Name] = read(p.Value, at + "." + p.Name);
        }

        return result;
    }

    /// <summary>"quad", or {"vertices": [[x,y,z]...], "uv": [[u,v]...], "triangles": [i...]}.</summary>
    private static Mesh MeshOf(JsonElement e, string at, TemplateValues values)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            return e.GetString() == "quad" ? Mesh.Quad : throw values.Fail(at, "the only built-in mesh is \"quad\"");
        }

        if (e.ValueKind != JsonValueKind.Object) throw values.Fail(at, "expected \"quad\" or an object with vertices, uv and triangles");
        CheckKeys(e, at, MeshKeys, values);
        if (!e.TryGetProperty("vertices", out var v) || !e.TryGetProperty("triangles", out var t))
        {
            throw values.Fail(at, "a mesh needs vertices and triangles");
        }

        var vertices = (Vector3[])values.Convert(v, typeof(Vector3[]), at + ".vertices")!;
        var triangles = (int[])values.Convert(t, typeof(int[]), at + ".triangles")!;
        // Three indices make one triangle, so 6 indices give two triangles and 7 are refused.
        if (triangles.Length % 3 != 0) throw values.Fail(at + ".triangles", "the index count is not a multiple of 3");
        foreach (var i in triangles)
        {
            // With 4 vertices the valid indices are 0 to 3.
            if (i < 0 || i >= vertices.Length) throw values.Fail(at + ".triangles", "index " + i + " names no vertex");
        }

        var result = new Mesh { vertices = vertices, triangles = triangles };
        if (e.TryGetProperty("uv", out var uv))
        {
            var coords = (Vector2[])values.Convert(uv, typeof(Vector2[]), at + ".uv")!;
            // Coordinates pair with vertices by position, so the two arrays need equal length.
            // Without "uv" the mesh's own is left as it is.
            if (coords.Length != vertices.Length) throw values.Fail(at + ".uv", "one texture coordinate per vertex is needed");
            result.uv = coords;
        }

        return result;
    }

    /// <summary>
    /// Accepts a number or a name. The range 0 to 31 fits the masks, where each layer is one bit of
    /// an int.
    /// </summary>
    private static int Layer(JsonElement e, string at, TemplateValues values)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            // A fraction such as 2.5 fails TryGetInt32 and gets the same error as a number out of
            // range.
            return e.TryGetInt32(out var n) && n is >= 0 and < 32 ? n : throw values.Fail(at, "a layer number is 0 to 31");
        }

        if (e.ValueKind == JsonValueKind.String)
        {
            // A negative result means that no layer has the name.
            var layer = Layers.NameToLayer(e.GetString()!);
            return layer >= 0 ? layer : throw values.Fail(at, "no layer is named \"" + e.GetString() + "\"");
        }

        throw values.Fail(at, "expected a layer name or number");
    }

    /// <summary>
    /// Raises the error for the first unknown key in document order, and lists the allowed ones in
    /// it.
    /// </summary>
    private static void CheckKeys(JsonElement e, string at, HashSet<string> allowed, TemplateValues values)
    {
        foreach (var p in e.EnumerateObject())
        {
            if (!allowed.Contains(p.Name)) throw values.Fail(at + "." + p.Name, "unknown key (allowed: " + string.Join(", ", allowed) + ")");
        }
    }
}

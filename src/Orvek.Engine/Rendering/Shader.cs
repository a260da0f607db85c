namespace Orvek.Engine.Rendering;

/// <summary>
/// A GLSL 330 program found by name. Built-in shaders are part of the build; the content may bring
/// shaders of its own (see this folder's README), and a content shader takes the place of a
/// built-in one of the same name, so the built-ins stay the default only where the content has
/// none. Every material property reaches the program as a uniform of the same name: floats as
/// float, colours and vectors as vec4 (or vec2/vec3, the leading components), textures as
/// sampler2D; the main texture is "texture0", and the colour arrives as the vertex colour times
/// "colDiffuse".
/// </summary>
public sealed class Shader
{
    private static readonly object Gate = new();
    // Replaced, never changed in place, so lookups in the frame read them without a lock.
    private static Dictionary<string, Shader> builtIn = new(StringComparer.Ordinal);
    private static Dictionary<string, Shader> content = new(StringComparer.Ordinal);

    internal Shader(string name, string fragmentSource, string? vertexSource, bool fromContent)
    {
        this.name = name;
        FragmentSource = fragmentSource;
        VertexSource = vertexSource;
        FromContent = fromContent;
    }

    public string name { get; }

    public string FragmentSource { get; }

    /// <summary>The vertex stage, or null for the engine's own (position, texture coordinate and colour passed through).</summary>
    public string? VertexSource { get; }

    /// <summary>Whether the content brought it, as opposed to the build.</summary>
    public bool FromContent { get; }

    /// <summary>Adds a shader to the build, or replaces the source of a built-in one with the same name.</summary>
    public static Shader Register(string name, string fragmentSource, string? vertexSource = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(fragmentSource);
        var shader = new Shader(name, fragmentSource, vertexSource, fromContent: false);
        lock (Gate)
        {
            builtIn = new Dictionary<string, Shader>(builtIn, StringComparer.Ordinal) { [name] = shader };
        }

        return shader;
    }

    /// <summary>The content's shader of that name, else the built-in one, else null.</summary>
    public static Shader? Find(string? name)
    {
        if (name is null)
        {
            return null;
        }

        return Volatile.Read(ref content).GetValueOrDefault(name) ?? Volatile.Read(ref builtIn).GetValueOrDefault(name);
    }

    /// <summary>Makes these the content's shaders, in place of those of an earlier content; a later one of a name wins.</summary>
    public static void UseContentShaders(IEnumerable<Shader> shaders)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        var next = new Dictionary<string, Shader>(StringComparer.Ordinal);
        foreach (var shader in shaders)
        {
            next[shader.name] = shader.FromContent ? shader : new Shader(shader.name, shader.FragmentSource, shader.VertexSource, fromContent: true);
        }

        lock (Gate)
        {
            content = next;
        }
    }
}

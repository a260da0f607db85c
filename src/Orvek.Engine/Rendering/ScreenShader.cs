namespace Orvek.Engine.Rendering;

/// <summary>
/// A full-screen shader that is part of the build, found by name. Its fragment source is GLSL 330:
/// it reads the picture from "texture0" at "fragTexCoord" and writes "finalColor"; every material
/// property of the sheet reaches it as a uniform of the same name (floats as float, colours and
/// vectors as vec4, textures as sampler2D).
/// </summary>
public sealed class ScreenShader
{
    private static readonly Dictionary<string, ScreenShader> Shaders = new(StringComparer.Ordinal);

    private ScreenShader(string name, string fragmentSource)
    {
        this.name = name;
        FragmentSource = fragmentSource;
    }

    public string name { get; }

    public string FragmentSource { get; }

    /// <summary>Adds a shader to the build, or replaces the source of one with the same name.</summary>
    public static ScreenShader Register(string name, string fragmentSource)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(fragmentSource);
        var shader = new ScreenShader(name, fragmentSource);
        lock (Shaders)
        {
            Shaders[name] = shader;
        }

        return shader;
    }

    /// <summary>The shader of that name, or null when it is not part of the build.</summary>
    public static ScreenShader? Find(string? name)
    {
        if (name is null)
        {
            return null;
        }

        lock (Shaders)
        {
            return Shaders.GetValueOrDefault(name);
        }
    }
}

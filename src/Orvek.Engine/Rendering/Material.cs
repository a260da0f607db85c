using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Rendering;

/// <summary>
/// A shader name and its property values by name: floats, colours, vectors and textures, each
/// kind in its own table as shaders declare them. Getting a property that was never set gives the
/// kind's zero value (no texture for textures).
/// </summary>
public sealed class Material
{
    public const string MainTextureProperty = "_MainTex";
    public const string ColorProperty = "_Color";

    private readonly Dictionary<string, float> floats;
    private readonly Dictionary<string, Vector4> vectors;
    private readonly Dictionary<string, Color> colors;
    private readonly Dictionary<string, ITexture?> textures;
    private string shader = null!;
    private int shaderQueue;

    public Material(string shaderName)
    {
        this.shaderName = shaderName ?? throw new ArgumentNullException(nameof(shaderName));
        floats = new(StringComparer.Ordinal);
        vectors = new(StringComparer.Ordinal);
        colors = new(StringComparer.Ordinal);
        textures = new(StringComparer.Ordinal);
    }

    /// <summary>A copy with the same shader and property values; later changes to either leave the other alone.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderName = source.shaderName;
        name = source.name;
        renderQueue = source.renderQueue;
        DoubleSided = source.DoubleSided;
        floats = new(source.floats, StringComparer.Ordinal);
        vectors = new(source.vectors, StringComparer.Ordinal);
        colors = new(source.colors, StringComparer.Ordinal);
        textures = new(source.textures, StringComparer.Ordinal);
    }

    public string name { get; set; } = string.Empty;

    /// <summary>
    /// Whether both faces of its triangles show. Materials made in code draw both, as they always
    /// have; a model's material draws only its front faces unless its file asks for both.
    /// </summary>
    internal bool DoubleSided { get; set; } = true;

    public string shaderName
    {
        get => shader;
        set
        {
            shader = value;
            // Cameras ask every renderer's material for its queue each frame: the name is read once.
            shaderQueue = QueueOfShader(value);
        }
    }

    /// <summary>The draw queue; -1 (at creation) takes the shader's, see <see cref="EffectiveQueue"/>.</summary>
    public int renderQueue { get; set; } = -1;

    /// <summary>Queues above this draw in a camera's transparent pass: blended, far to near, without writing depth.</summary>
    public const int LastOpaqueQueue = 2500;

    /// <summary>
    /// The queue the material draws in: <see cref="renderQueue"/> when set, else 3000 for a shader
    /// whose name marks it as blended ("Transparent", "Additive" or a "Particles/" shader) and
    /// 2000 for any other.
    /// </summary>
    public int EffectiveQueue => renderQueue >= 0 ? renderQueue : shaderQueue;

    public bool IsTransparent => EffectiveQueue > LastOpaqueQueue;

    private static int QueueOfShader(string? shader) =>
        shader is not null
        && (shader.Contains("Transparent", StringComparison.OrdinalIgnoreCase) || shader.Contains("Additive", StringComparison.OrdinalIgnoreCase)
            || shader.StartsWith("Particles/", StringComparison.OrdinalIgnoreCase))
            ? 3000
            : 2000;

    public ITexture? mainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>The tint, "_Color"; white when never set, which is how the backend draws an untinted material.</summary>
    public Color color
    {
        get => colors.TryGetValue(ColorProperty, out var c) ? c : Color.white;
        set => SetColor(ColorProperty, value);
    }

    public bool HasProperty(string name) =>
        floats.ContainsKey(name) || vectors.ContainsKey(name) || colors.ContainsKey(name) || textures.ContainsKey(name);

    public void SetFloat(string name, float value) => floats[Key(name)] = value;

    public float GetFloat(string name) => floats.TryGetValue(Key(name), out var v) ? v : 0f;

    public void SetInt(string name, int value) => SetFloat(name, value);

    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 value) => vectors[Key(name)] = value;

    public Vector4 GetVector(string name) => vectors.TryGetValue(Key(name), out var v) ? v : Vector4.zero;

    public void SetColor(string name, Color value) => colors[Key(name)] = value;

    public Color GetColor(string name) => colors.TryGetValue(Key(name), out var v) ? v : Color.clear;

    /// <summary>Whether a colour was set under the name; shaders read colours and vectors alike.</summary>
    internal bool TryGetColor(string name, out Color value) => colors.TryGetValue(Key(name), out value);

    /// <summary>Sets a texture; null keeps the property and clears its texture.</summary>
    public void SetTexture(string name, ITexture? value) => textures[Key(name)] = value;

    public ITexture? GetTexture(string name) => textures.TryGetValue(Key(name), out var v) ? v : null;

    private static string Key(string name) => name ?? throw new ArgumentNullException(nameof(name));
}

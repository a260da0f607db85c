using System.Text.Json;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;

namespace Orvek.Engine.Templates;

/// <summary>One component of a template node: its type, its field values and, for a renderer, what it draws with.</summary>
public sealed class TemplateComponent
{
    internal TemplateComponent(Type type, string location)
    {
        Type = type;
        Location = location;
    }

    public Type Type { get; }

    /// <summary>Where the entry stands in the document, for errors raised while building it.</summary>
    internal string Location { get; }

    /// <summary>Field and property values by member name, still in JSON (references resolve per instance).</summary>
    internal List<TemplateField> Fields { get; } = new();

    /// <summary>The mesh a renderer entry draws; the built-in quad unless the entry gives one.</summary>
    public Mesh? Mesh { get; internal set; }

    public string? ShaderName { get; internal set; }

    public Color? Color { get; internal set; }

    /// <summary>The key of the main texture, resolved by the caller at instantiation.</summary>
    public string? TextureKey { get; internal set; }

    /// <summary>Further material properties by name, each kind as the material keeps it.</summary>
    public IReadOnlyDictionary<string, float> Floats { get; internal set; } = Empty<float>.Map;

    public IReadOnlyDictionary<string, Color> Colors { get; internal set; } = Empty<Color>.Map;

    public IReadOnlyDictionary<string, Vector4> Vectors { get; internal set; } = Empty<Vector4>.Map;

    /// <summary>Texture properties by name, as keys resolved like <see cref="TextureKey"/>.</summary>
    public IReadOnlyDictionary<string, string> TextureProperties { get; internal set; } = Empty<string>.Map;

    internal sealed record TemplateField(string Name, TemplateMember Member, JsonElement Value);

    private static class Empty<T>
    {
        public static readonly IReadOnlyDictionary<string, T> Map = new Dictionary<string, T>();
    }
}

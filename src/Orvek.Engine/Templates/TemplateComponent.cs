using System.Text.Json;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;

namespace Orvek.Engine.Templates;

/// <summary>One component of a template node: its type, its field values and, for a mesh renderer, what it draws.</summary>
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

    internal sealed record TemplateField(string Name, TemplateMember Member, JsonElement Value);
}

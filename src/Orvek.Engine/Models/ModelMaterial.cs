using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Models;

/// <summary>A model's material as authored: a base colour, a base-colour picture and how it blends.</summary>
public sealed class ModelMaterial
{
    internal ModelMaterial(string name) => Name = name;

    public string Name { get; }

    public Color BaseColor { get; internal set; } = Color.white;

    /// <summary>Index into the model's images, or -1.</summary>
    public int BaseColorImage { get; internal set; } = -1;

    /// <summary>Blended ("BLEND" in the file): drawn in a camera's transparent queue.</summary>
    public bool Blended { get; internal set; }

    /// <summary>Both faces show ("doubleSided" in the file); otherwise faces turned away are left out.</summary>
    public bool DoubleSided { get; internal set; }
}

namespace Orvek.Engine.Rendering;

/// <summary>One recorded draw: a renderer's sub-mesh with a material (a negative pass draws all passes).</summary>
public readonly record struct RendererDraw(Renderer Renderer, Material Material, int SubmeshIndex, int ShaderPass);

using Orvek.Engine.Core;
using Orvek.Engine.Rendering;

/// <summary>Marks the renderers of an entity that the shadow rig draws into its shadow texture.</summary>
public class ShadowCaster : Component
{
    public Renderer?[]? RenderList;
}

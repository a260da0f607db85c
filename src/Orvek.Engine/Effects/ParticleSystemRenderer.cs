using Orvek.Engine.Rendering;

namespace Orvek.Engine.Effects;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its object as billboards: squares of
/// each particle's size that face the camera, showing the material's main texture tinted by the
/// particle's colour and the material's colour, blended by <see cref="blendMode"/>. Drawn among
/// the transparent renderers, far to near by the object's position.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    public ParticleBlendMode blendMode { get; set; } = ParticleBlendMode.Alpha;

    // Billboards blend over what is behind them, so they go with the transparent renderers.
    internal override bool DrawsBlended => true;

    /// <summary>The effect drawn: the particle system on the same object, or none.</summary>
    public ParticleSystem? System => SceneObject?.GetComponent<ParticleSystem>();
}

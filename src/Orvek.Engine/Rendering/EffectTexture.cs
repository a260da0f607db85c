/*
 * Holds a texture effect setting in which null, the parameterless start value, means no texture.
 */
namespace Orvek.Engine.Rendering;

public sealed class EffectTexture : EffectParameter<ITexture?>
{
    public EffectTexture()
        : base(default!, false)
    {
    }

    public EffectTexture(ITexture? value, bool overrideState = false)
        : base(value, overrideState)
    {
    }
}

/*
 * Holds a float effect setting that, built without arguments, is 0 and not overriding.
 */
namespace Orvek.Engine.Rendering;

public sealed class EffectFloat : EffectParameter<float>
{
    public EffectFloat()
        : base(default!, false)
    {
    }

    public EffectFloat(float value, bool overrideState = false)
        : base(value, overrideState)
    {
    }
}

/*
 * Holds a bool effect setting that, built without arguments, is false and not overriding.
 */
namespace Orvek.Engine.Rendering;

public sealed class EffectBool : EffectParameter<bool>
{
    public EffectBool()
        : base(default!, false)
    {
    }

    public EffectBool(bool value, bool overrideState = false)
        : base(value, overrideState)
    {
    }
}

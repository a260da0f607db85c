/*
 * Holds a three-component vector effect setting; passing a value alone does not switch its
 * override on.
 */
namespace Orvek.Engine.Rendering;

public sealed class EffectVector3 : EffectParameter<Mathematics.Vector3>
{
    public EffectVector3()
        : base(default!, false)
    {
    }

    public EffectVector3(Mathematics.Vector3 value, bool overrideState = false)
        : base(value, overrideState)
    {
    }
}

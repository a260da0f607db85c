/*
 * Holds a two-component vector effect setting; passing a value alone does not switch its override
 * on.
 */
namespace Orvek.Engine.Rendering;

public sealed class EffectVector2 : EffectParameter<Mathematics.Vector2>
{
    public EffectVector2()
        : base(default!, false)
    {
    }

    public EffectVector2(Mathematics.Vector2 value, bool overrideState = false)
        : base(value, overrideState)
    {
    }
}

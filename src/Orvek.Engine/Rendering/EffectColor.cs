/*
 * Holds a colour effect setting; its override stays off unless the caller turns it on.
 */
namespace Orvek.Engine.Rendering;

public sealed class EffectColor : EffectParameter<Mathematics.Color>
{
    public EffectColor()
        : base(default!, false)
    {
    }

    public EffectColor(Mathematics.Color value, bool overrideState = false)
        : base(value, overrideState)
    {
    }
}

/*
 * Holds an int effect setting, 0 without arguments; passing a value alone leaves the override off.
 */
namespace Orvek.Engine.Rendering;

public sealed class EffectInt : EffectParameter<int>
{
    public EffectInt()
        : base(default!, false)
    {
    }

    public EffectInt(int value, bool overrideState = false)
        : base(value, overrideState)
    {
    }
}

namespace Orvek.Engine.Rendering;

/// <summary>An effect parameter holding a value of one kind.</summary>
public abstract class EffectParameter<T> : EffectParameter
{
    public T value;

    protected EffectParameter(T value, bool overrideState)
    {
        this.value = value;
        this.overrideState = overrideState;
    }

    /// <summary>Sets the value and switches the override on.</summary>
    public void Override(T x)
    {
        overrideState = true;
        value = x;
    }

    internal override void CopyValueFrom(EffectParameter other) => value = ((EffectParameter<T>)other).value;

    internal override EffectParameter Clone()
    {
        var copy = (EffectParameter<T>)MemberwiseClone();
        return copy;
    }
}

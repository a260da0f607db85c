namespace Orvek.Engine.Rendering;

/// <summary>
/// One value of a screen effect's settings and its override flag. The stack takes the value of a
/// profile's parameter only while its flag is on; otherwise the effect's default applies.
/// </summary>
public abstract class EffectParameter
{
    public bool overrideState;

    internal abstract EffectParameter Clone();

    internal abstract void CopyValueFrom(EffectParameter other);
}

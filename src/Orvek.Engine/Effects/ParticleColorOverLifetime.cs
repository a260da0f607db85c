using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Effects;

/// <summary>
/// A colour that multiplies each particle's start colour over its life: linear between keys given
/// in order of time, the first key's colour before it and the last one's after it.
/// </summary>
[Serializable]
public class ParticleColorOverLifetime
{
    public bool enabled;

    public ParticleColorKey?[]? keys;

    /// <summary>The factor at <paramref name="t"/> (0 birth, 1 end); white without keys or while off.</summary>
    public Color Evaluate(float t)
    {
        if (!enabled || keys is not { Length: > 0 } k)
        {
            return Color.white;
        }

        return LifetimeKeys.Around(k, t, static key => key.time, out var from, out var to, out var fraction)
            ? Color.Lerp(from.color, to.color, fraction)
            : Color.white;
    }
}

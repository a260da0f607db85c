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

        ParticleColorKey? before = null;
        foreach (var key in k)
        {
            if (key is null)
            {
                continue;
            }

            if (key.time >= t)
            {
                if (before is null || key.time <= before.time)
                {
                    return key.color;
                }

                return Color.Lerp(before.color, key.color, (t - before.time) / (key.time - before.time));
            }

            before = key;
        }

        return before?.color ?? Color.white;
    }
}

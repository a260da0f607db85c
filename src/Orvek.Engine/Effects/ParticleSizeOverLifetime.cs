namespace Orvek.Engine.Effects;

/// <summary>
/// A factor on each particle's start size over its life: linear between keys given in order of
/// time, the first key's size before it and the last one's after it.
/// </summary>
[Serializable]
public class ParticleSizeOverLifetime
{
    public bool enabled;

    public ParticleSizeKey?[]? keys;

    /// <summary>The factor at <paramref name="t"/> (0 birth, 1 end); 1 without keys or while off.</summary>
    public float Evaluate(float t)
    {
        if (!enabled || keys is not { Length: > 0 } k)
        {
            return 1f;
        }

        ParticleSizeKey? before = null;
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
                    return key.size;
                }

                return before.size + (key.size - before.size) * ((t - before.time) / (key.time - before.time));
            }

            before = key;
        }

        return before?.size ?? 1f;
    }
}

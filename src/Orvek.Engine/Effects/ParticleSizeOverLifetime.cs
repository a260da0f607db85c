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

        return LifetimeKeys.Around(k, t, static key => key.time, out var from, out var to, out var fraction)
            ? from.size + (to.size - from.size) * fraction
            : 1f;
    }
}

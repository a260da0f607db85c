namespace Orvek.Engine.Effects;

/// <summary>
/// The key search that the over-lifetime curves share: keys in order of time, linear between two
/// keys, the first key's value before it and the last one's after it; missing keys are skipped.
/// </summary>
internal static class LifetimeKeys
{
    /// <summary>
    /// Finds the keys around <paramref name="t"/>: <paramref name="from"/> and <paramref name="to"/>
    /// are the same key where the value is held; false when there is no key at all.
    /// </summary>
    public static bool Around<TKey>(TKey?[] keys, float t, Func<TKey, float> time, out TKey from, out TKey to, out float fraction)
        where TKey : class
    {
        TKey? before = null;
        foreach (var key in keys)
        {
            if (key is null)
            {
                continue;
            }

            if (time(key) >= t)
            {
                if (before is null || time(key) <= time(before))
                {
                    (from, to, fraction) = (key, key, 0f);
                    return true;
                }

                (from, to, fraction) = (before, key, (t - time(before)) / (time(key) - time(before)));
                return true;
            }

            before = key;
        }

        (from, to, fraction) = (before!, before!, 0f);
        return before is not null;
    }
}

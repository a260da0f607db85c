namespace OrvekTS;

/// <summary>Which parked object a pool's take hands out.</summary>
internal static class PoolTake
{
    /// <summary>
    /// The last parked object the condition accepts, or the first one when there is no condition;
    /// -1 when nothing is parked or the condition accepts none.
    /// </summary>
    public static int IndexOf<T>(List<T> parked, Predicate<T>? accept) =>
        parked.Count == 0 ? -1 : accept is null ? 0 : parked.FindLastIndex(accept);
}

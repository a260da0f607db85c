namespace Orvek.Engine.Content;

/// <summary>
/// The order of package versions: dot-separated parts compared one by one, numerically where both
/// are numbers and ordinally otherwise; a version that runs out of parts first is the older.
/// </summary>
public static class PackageVersions
{
    /// <summary>The part before the first "."; the app-version gate compares it as text.</summary>
    public static string Major(string version)
    {
        var dot = version.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? version : version[..dot];
    }

    public static int Compare(string a, string b)
    {
        var left = a.Split('.');
        var right = b.Split('.');
        for (var i = 0; i < Math.Min(left.Length, right.Length); i++)
        {
            var order = ComparePart(left[i], right[i]);
            if (order != 0) return order;
        }

        return left.Length.CompareTo(right.Length);
    }

    private static int ComparePart(string a, string b)
    {
        if (IsNumber(a) && IsNumber(b))
        {
            var x = a.TrimStart('0');
            var y = b.TrimStart('0');
            return x.Length != y.Length ? x.Length.CompareTo(y.Length) : string.CompareOrdinal(x, y);
        }

        return string.CompareOrdinal(a, b);
    }

    private static bool IsNumber(string part) => part.Length > 0 && part.All(char.IsAsciiDigit);
}

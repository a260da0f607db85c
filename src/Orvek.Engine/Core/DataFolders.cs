namespace Orvek.Engine.Core;

/// <summary>Default per-user folders, following the XDG base directory conventions.</summary>
public static class DataFolders
{
    private const string AppFolder = "orvek";

    public static string DefaultConfigFolder() => Path.Combine(Base("XDG_CONFIG_HOME", ".config"), AppFolder);

    public static string DefaultPersistentFolder() => Path.Combine(Base("XDG_DATA_HOME", Path.Combine(".local", "share")), AppFolder);

    /// <summary>
    /// The user's cache folder rather than the shared /tmp, where another account could plant
    /// files or links under a predictable name.
    /// </summary>
    public static string DefaultTemporaryFolder() => Path.Combine(Base("XDG_CACHE_HOME", ".cache"), AppFolder);

    private static string Base(string variable, string homeRelative)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value))
        {
            return value;
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), homeRelative);
    }
}

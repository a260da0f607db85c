namespace Orvek.Engine.Core;

/// <summary>Default per-user folders, following the XDG base directory conventions.</summary>
internal static class DataFolders
{
    private const string AppFolder = "orvek";

    public static string DefaultConfigFolder() => Path.Combine(Base("XDG_CONFIG_HOME", ".config"), AppFolder);

    public static string DefaultPersistentFolder() => Path.Combine(Base("XDG_DATA_HOME", Path.Combine(".local", "share")), AppFolder);

    public static string DefaultTemporaryFolder() => Path.Combine(Path.GetTempPath(), AppFolder);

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

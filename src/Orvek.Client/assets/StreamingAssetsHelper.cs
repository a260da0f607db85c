/// <summary>Answers whether a bundle file is built in, from the built-in list loaded once on the first query.</summary>
public static class StreamingAssetsHelper
{
    private static bool _isInit;
    private static HashSet<string> _cacheData = new(StringComparer.Ordinal);

    /// <summary>The built-in resources folder holding the built-in list; set from the settings before the first query.</summary>
    public static string? ResourcesFolder { get; set; }

    public static void Init()
    {
        if (_isInit) return;
        _isInit = true;
        var manifest = BuildinFileManifest.Load(ResourcesFolder);
        if (manifest is null) return;
        foreach (var name in manifest.BuildinFiles) _cacheData.Add(name);
    }

    public static bool FileExists(string packageName, string fileName)
    {
        if (!_isInit) Init();
        return _cacheData.Contains(fileName);
    }

    /// <summary>Forgets the loaded list, so the next query loads it again.</summary>
    internal static void Reset()
    {
        _isInit = false;
        _cacheData = new HashSet<string>(StringComparer.Ordinal);
    }
}

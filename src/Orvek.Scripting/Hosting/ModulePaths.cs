namespace Orvek.Scripting.Hosting;

/// <summary>Where module paths live in the script registry.</summary>
public static class ModulePaths
{
    public const string Root = "Assets/AssetsPackage/Js/";

    public const string End = ".mjs";

    /// <summary>Root + path, with ".mjs" appended to paths ending in ".js".</summary>
    public static string VirtualPath(string modulePath) =>
        Root + modulePath + (modulePath.EndsWith(".js", StringComparison.Ordinal) ? End : "");
}

namespace Orvek.Scripting.Hosting;

/// <summary>A loader over a dictionary of virtual paths, for tools and tests; the client uses its own registry.</summary>
public sealed class MemoryModuleLoader : IScriptModuleLoader
{
    private readonly Dictionary<string, string> _scripts = new(StringComparer.Ordinal);

    /// <summary>A loader that already holds the start-up modules.</summary>
    public static MemoryModuleLoader WithStartupModules()
    {
        var loader = new MemoryModuleLoader();
        foreach (var name in StartupModules.Names)
            loader.AddScript(ModulePaths.Root + StartupModules.ModulePath(name), StartupModules.ReadText(name));
        return loader;
    }

    /// <summary>Adds a text under a virtual path; a path already present is refused.</summary>
    public void AddScript(string virtualPath, string text) => _scripts.Add(virtualPath, text);

    /// <summary>Adds a text under the virtual path of a module path ("bundle.js" lands at ".../bundle.js.mjs").</summary>
    public void AddModule(string modulePath, string text) => AddScript(ModulePaths.VirtualPath(modulePath), text);

    public bool FileExists(string filepath) => _scripts.ContainsKey(ModulePaths.VirtualPath(filepath));

    public string? ReadFile(string filepath, out string debugpath)
    {
        debugpath = ModulePaths.VirtualPath(filepath);
        return _scripts.GetValueOrDefault(debugpath);
    }
}

using Orvek.Scripting.Hosting;

namespace OrvekTS;

/// <summary>The script engine's module loader: module paths answered from the registry by their virtual path.</summary>
public class ScriptLoader : IScriptModuleLoader
{
    private readonly string root;

    public ScriptLoader()
        : this("")
    {
    }

    public ScriptLoader(string root)
    {
        this.root = root ?? "";
    }

    internal string Root => root;

    public bool FileExists(string filepath) => TSMgr.Instance.checkScript(ModulePaths.VirtualPath(filepath));

    public string? ReadFile(string filepath, out string debugpath)
    {
        debugpath = ModulePaths.VirtualPath(filepath);
        return TSMgr.Instance.getScript(debugpath);
    }
}

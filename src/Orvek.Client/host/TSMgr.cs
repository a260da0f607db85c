using Orvek.Client.Host;
using Orvek.Engine.Core;
using Orvek.Scripting.Hosting;

namespace OrvekTS;

/// <summary>
/// The in-memory registry of script texts under virtual paths; the only source of code the script
/// engine sees. Filled from the content's text assets once the patch flow has finished.
/// </summary>
public class TSMgr : Singleton<TSMgr>
{
    public const string TSPath = ModulePaths.Root;

    public const string TSEnd = ModulePaths.End;

    internal const string BundleName = "bundle.js";

    internal const string SourceMapName = BundleName + ".map";

    internal readonly Dictionary<string, string> dic = new(StringComparer.Ordinal);

    /// <summary>Where the game bundle lives in the registry.</summary>
    internal static string BundlePath => ModulePaths.VirtualPath(BundleName);

    /// <summary>
    /// Loads the start-up modules and the game bundle. A second run (a restart) replaces the texts
    /// the first one put there. Completes with false, after an error naming it, when the content has
    /// no game bundle; a missing start-up module fails the task with an error that names it.
    /// </summary>
    public async Task<bool> init()
    {
        EngineLog.Log("加载脚本");
        var source = BootServices.Current.ScriptTexts;
        await source.InitAsync();
        var texts = new string?[StartupModules.Names.Count];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = await source.LoadTextAsync(StartupModules.Names[i]);
        }

        EngineLog.Log("加载脚本设置进度...");
        for (var i = 0; i < texts.Length; i++)
        {
            var name = StartupModules.Names[i];
            dic[ModulePaths.VirtualPath(StartupModules.ModulePath(name))] =
                texts[i] ?? throw new InvalidOperationException("start-up module \"" + name + "\" is missing from the content");
        }

        var bundle = await source.LoadTextAsync(BundleName);
        if (bundle is null)
        {
            EngineLog.Error("game bundle \"" + BundleName + "\" is missing from the content");
            return false;
        }

        dic[BundlePath] = bundle;
        // A source map beside the bundle lets the debugger show the bundle's original sources.
        if (await source.LoadTextAsync(SourceMapName) is { } map)
        {
            dic[ModulePaths.VirtualPath(SourceMapName)] = map;
        }

        EngineLog.Log("加载脚本完成");
        return true;
    }

    public void clearScript() => dic.Clear();

    /// <summary>Adds a text; a path already present is refused and keeps its text.</summary>
    public void addScript(string name, string jsName) => dic.Add(name, jsName);

    public string? getScript(string name)
    {
        EngineLog.Log("getScript:  " + name);
        return name is not null && dic.TryGetValue(name, out var text) ? text : null;
    }

    public bool checkScript(string name) => name is not null && dic.ContainsKey(name);
}

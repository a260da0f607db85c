namespace Orvek.Scripting.Hosting;

/// <summary>
/// The ten start-up modules every environment runs, in this order, before any game code. They ship as text assets
/// (bare name = asset key) and are requested through the loader as "startup/" + name + ".mjs".
/// </summary>
public static class StartupModules
{
    public const string Folder = "startup";

    /// <summary>Module loader, initialisation, access to host objects, log, module system, polyfills, promises, timers, events, disposal.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "jsloader", "jsinit", "jshost", "jslog", "jsmodule", "jspolyfill", "jspromise", "jstimer", "jsevents", "jsdispose",
    ];

    public static string ModulePath(string name) => Folder + "/" + name + ".mjs";

    /// <summary>The module's text as shipped inside this assembly.</summary>
    public static string ReadText(string name)
    {
        if (!Names.Contains(name))
            throw new ArgumentException("not a start-up module: " + name, nameof(name));
        using var stream = typeof(StartupModules).Assembly.GetManifestResourceStream("Orvek.Scripting.StartupModules." + name + ".mjs")
                           ?? throw new InvalidOperationException("start-up module missing from the assembly: " + name);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The folder of the module files beside the assembly, for the content builder.</summary>
    public static string FilesFolder =>
        Path.Combine(Path.GetDirectoryName(typeof(StartupModules).Assembly.Location) ?? AppContext.BaseDirectory, "StartupModules");
}

namespace Orvek.Scripting.Hosting;

/// <summary>
/// The only source of script code an environment sees. Paths are module paths as scripts write them; the loader
/// answers from its in-memory registry and never from the file system.
/// </summary>
public interface IScriptModuleLoader
{
    bool FileExists(string filepath);

    /// <summary>The module's text, or null; <paramref name="debugpath"/> names it in stack traces and the debugger.</summary>
    string? ReadFile(string filepath, out string debugpath);
}

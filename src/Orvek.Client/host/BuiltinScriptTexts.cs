using Orvek.Scripting.Hosting;

namespace Orvek.Client.Host;

/// <summary>
/// Stand-in while no asset manager is installed: the start-up modules come from the scripting
/// assembly, and there is no game bundle.
/// </summary>
public sealed class BuiltinScriptTexts : IScriptTextSource
{
    public static readonly BuiltinScriptTexts Instance = new();

    public Task InitAsync() => Task.CompletedTask;

    public Task<string?> LoadTextAsync(string key) =>
        Task.FromResult(StartupModules.Names.Contains(key) ? StartupModules.ReadText(key) : null);
}

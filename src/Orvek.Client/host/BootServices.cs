using Orvek.Engine.Core;

namespace Orvek.Client.Host;

/// <summary>
/// The boot's collaborators that live in other subsystems. Each starts as a stand-in that lets the
/// boot run end to end without them; the subsystem that owns the real one installs it in the
/// engine before the boot scene is composed. Each engine has its own set.
/// </summary>
public sealed class BootServices
{
    private static readonly EngineLocal<BootServices> PerEngine = new(static _ => new BootServices());

    private BootServices()
    {
    }

    /// <summary>The current engine's collaborators.</summary>
    public static BootServices Current => PerEngine.Current;

    public IUpdateScreen UpdateScreen { get; set; } = NoUpdateScreen.Instance;

    public IPatchFlow PatchFlow { get; set; } = NoPatchFlow.Instance;

    public IAssetSystem AssetSystem { get; set; } = ContentAssetSystem.Instance;

    public IScriptTextSource ScriptTexts { get; set; } = BuiltinScriptTexts.Instance;

    /// <summary>Makes the UI toolkit's loaders (the UI texture loader); null keeps the toolkit's own.</summary>
    public Func<Orvek.Engine.Ui.UiContentLoader>? UiLoaderFactory { get; set; }

    /// <summary>The collaborators of <paramref name="runtime"/>.</summary>
    public static BootServices Of(EngineRuntime runtime) => PerEngine.For(runtime);
}

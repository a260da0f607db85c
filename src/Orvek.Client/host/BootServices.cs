namespace Orvek.Client.Host;

/// <summary>
/// The boot's collaborators that live in other subsystems. Each starts as a stand-in that lets the
/// boot run end to end without them; the subsystem that owns the real one installs it before the
/// boot scene is composed, and tests install fakes.
/// </summary>
public static class BootServices
{
    public static IUpdateScreen UpdateScreen { get; set; } = NoUpdateScreen.Instance;

    public static IPatchFlow PatchFlow { get; set; } = NoPatchFlow.Instance;

    public static IAssetSystem AssetSystem { get; set; } = ContentAssetSystem.Instance;

    public static IScriptTextSource ScriptTexts { get; set; } = BuiltinScriptTexts.Instance;

    /// <summary>Makes the UI toolkit's loaders (the UI texture loader); null keeps the toolkit's own.</summary>
    public static Func<Orvek.Engine.Ui.UiContentLoader>? UiLoaderFactory { get; set; }

    /// <summary>Puts every collaborator back to its stand-in.</summary>
    public static void Reset()
    {
        UiLoaderFactory = null;
        UpdateScreen = NoUpdateScreen.Instance;
        PatchFlow = NoPatchFlow.Instance;
        AssetSystem = ContentAssetSystem.Instance;
        ScriptTexts = BuiltinScriptTexts.Instance;
    }
}

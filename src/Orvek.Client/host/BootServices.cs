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

    /// <summary>Adds the debug overlay to the configuration component's object; none until the overlay is installed.</summary>
    public static Action<Orvek.Engine.Core.SceneObject>? AddDebugOverlay { get; set; }

    /// <summary>Puts every collaborator back to its stand-in.</summary>
    public static void Reset()
    {
        UpdateScreen = NoUpdateScreen.Instance;
        PatchFlow = NoPatchFlow.Instance;
        AssetSystem = ContentAssetSystem.Instance;
        ScriptTexts = BuiltinScriptTexts.Instance;
    }
}

using Orvek.Engine.Content;

namespace Orvek.Client.Assets;

/// <summary>
/// The game's one content package in the asset-bundle system: the patch flow creates and selects
/// it, and the background download, the asset references and the asset manager look it up.
/// </summary>
internal static class GamePackage
{
    public const string Name = "DefaultPackage";

    /// <summary>The asset-bundle system, which the boot's asset start-up initialises.</summary>
    public static ContentSystem RequireSystem() =>
        ContentSystem.Instance ?? throw new InvalidOperationException("the content system is not initialised");

    /// <summary>The game's package; it exists once the patch flow has initialised it.</summary>
    public static ContentPackage Require() => RequireSystem().GetPackage(Name);
}

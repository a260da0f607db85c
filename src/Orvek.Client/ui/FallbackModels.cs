using Orvek.Engine.Content;
using OrvekTS;

namespace Orvek.Client.Ui;

/// <summary>
/// The templates a character model falls back on when its own does not load: one for a body, one
/// for an equipment or hand piece. Callers still name the instance with the requested key.
/// </summary>
internal static class FallbackModels
{
    public const string Body = "tianmoshenjia";

    public const string Piece = "weapon000";

    /// <summary>The key's template, or the body fallback's when the key is empty or loads nothing.</summary>
    public static async Task<TemplateAsset?> LoadBody(string key) =>
        (key.Length == 0 ? null : await AssetsPackageMgr.LoadPrefab(key)) ?? await AssetsPackageMgr.LoadPrefab(Body);

    /// <summary>The key's template, or the piece fallback's when it loads nothing.</summary>
    public static async Task<TemplateAsset?> LoadPiece(string key) =>
        await AssetsPackageMgr.LoadPrefab(key) ?? await AssetsPackageMgr.LoadPrefab(Piece);
}

namespace Orvek.Engine.Content;

/// <summary>What the manifest says of one asset.</summary>
public sealed record AssetInfo(string Address, string AssetPath, string AssetType, string BundleName, IReadOnlyList<string> Tags);

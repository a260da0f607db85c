namespace Orvek.Engine.Content;

/// <summary>The stored bytes of one asset, handed to the factory of its kind.</summary>
public sealed record AssetData(string Name, string Address, string Path, string Type, byte[] Bytes);

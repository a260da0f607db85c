namespace Orvek.Engine.Content;

/// <summary>
/// The base of designer data assets that have a class of their own: the content file names the class and gives
/// values for its public fields, and loading the asset makes an instance holding them. An instance made in code
/// holds the class's defaults and belongs to no asset.
/// </summary>
public abstract class AuthoredData
{
    /// <summary>The name of the asset it was loaded from; empty for an instance made in code.</summary>
    public string AssetName { get; internal set; } = "";
}

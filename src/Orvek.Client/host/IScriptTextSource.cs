namespace Orvek.Client.Host;

/// <summary>Where the script registry takes its texts from: the asset manager's text assets by key.</summary>
public interface IScriptTextSource
{
    /// <summary>Readies the asset manager.</summary>
    Task InitAsync();

    /// <summary>The text of the text asset under <paramref name="key"/>, or null when the content has none.</summary>
    Task<string?> LoadTextAsync(string key);
}

namespace Orvek.Engine.Content;

/// <summary>Turns a package file name into its URL on the main and on the fallback server.</summary>
public interface IRemoteServices
{
    string GetRemoteMainURL(string fileName);

    string GetRemoteFallbackURL(string fileName);
}

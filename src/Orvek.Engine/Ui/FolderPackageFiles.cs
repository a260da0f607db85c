using Orvek.Engine.Rendering;

namespace Orvek.Engine.Ui;

/// <summary>
/// Package files from a folder on disk, for packages added by a built-in path. Paths that would
/// leave the folder are refused.
/// </summary>
public static class FolderPackageFiles
{
    /// <summary>
    /// A load function over <paramref name="folder"/>: descriptions are read as UTF-8 text,
    /// pictures go to <paramref name="loadTexture"/> with their full file path.
    /// </summary>
    public static LoadResource Create(string folder, Func<string, ITexture?> loadTexture)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(loadTexture);
        string root = Path.GetFullPath(folder);
        string rootWithSlash = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return (name, extension, type) =>
        {
            string full = Path.GetFullPath(Path.Combine(root, name + extension));
            if (!full.StartsWith(rootWithSlash, StringComparison.Ordinal))
                throw new UnauthorizedAccessException($"'{name}{extension}' lies outside the built-in UI folder.");
            if (!File.Exists(full)) return null;
            return type == typeof(string) ? File.ReadAllText(full) : loadTexture(full);
        };
    }
}

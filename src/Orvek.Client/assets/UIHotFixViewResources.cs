using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Ui;

namespace Orvek.Client.Assets;

/// <summary>
/// The update screen's built-in resources: its UI package and its music, shipped in the "builtin"
/// folder beside the executable (the client project copies content/builtin there).
/// </summary>
public static class UIHotFixViewResources
{
    public const string FolderName = "builtin";

    /// <summary>The folder the built-in resources are read from.</summary>
    public static string BuiltinFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>The package files: the toolkit's built-in loader when the app set one, else the built-in folder.</summary>
    public static LoadResource PackageFiles() =>
        UIPackage.builtinLoader ?? FolderPackageFiles.Create(BuiltinFolder, _ => null);

    /// <summary>The sound at <paramref name="path"/> (without extension) in the built-in folder, or null when there is none.</summary>
    public static AudioAsset? LoadAudio(string path)
    {
        string root = Path.GetFullPath(BuiltinFolder);
        string rootWithSlash = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        foreach (var extension in new[] { "wav", "ogg", "mp3" })
        {
            string full = Path.GetFullPath(Path.Combine(root, path + "." + extension));
            if (!full.StartsWith(rootWithSlash, StringComparison.Ordinal))
            {
                EngineLog.Error("built-in sound refused, it lies outside the built-in folder: " + path);
                return null;
            }

            if (File.Exists(full))
            {
                return new AudioAsset(Path.GetFileName(path), File.ReadAllBytes(full), extension);
            }
        }

        return null;
    }
}

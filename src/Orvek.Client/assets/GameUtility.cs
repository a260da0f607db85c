/*
 * Converts paths between the slash styles and the "Assets" form, lists folders and wraps file
 * operations so that ordinary failures become results. The Safe writers, deleters, movers and
 * copiers pass their work as a delegate to Try, which checks the paths, runs it and turns the
 * expected exceptions into a logged false. Safe readers go through SafeRead and give null instead.
 * Attributes are reset to Normal before existing files are overwritten or deleted, because a
 * read-only flag can make those calls fail.
 */
using System.Text;
using Orvek.Engine.Core;

/// <summary>Path and file helpers; the "Safe" ones report failure by their result instead of throwing.</summary>
public static class GameUtility
{
    public const string AssetsFolderName = "Assets";

    /// <summary>The application's data folder, the root that <see cref="FullPathToAssetPath"/> strips.</summary>
    public static string DataFolder => FormatToAssetPath(Path.Combine(AppContext.BaseDirectory, AssetsFolderName));

    public static string FormatToAssetPath(string path) => path.Replace('\\', '/');

    public static string FormatToSysFilePath(string path) => path.Replace('/', '\\');

    public static string GetPlatform() => Application.Platform.ToString();

    public static bool IsMobile() => Application.Platform is PlatformKind.Android or PlatformKind.IPhone;

    /// <summary>"Assets" followed by the part of the path below the data folder; null for a path outside it.</summary>
    public static string? FullPathToAssetPath(string fullPath)
    {
        // Slashes are unified first because DataFolder uses forward ones. With a root of
        // "/app/Assets", "/app/Assets/ui/a.png" gives "Assets/ui/a.png".
        var path = FormatToAssetPath(fullPath);
        var root = DataFolder;
        if (path == root)
        {
            return AssetsFolderName;
        }

        // The added "/" keeps out sibling folders that merely share the prefix, such as
        // "/app/AssetsOld". The comparison is ordinal, so a path differing in case gives null.
        return path.StartsWith(root + "/", StringComparison.Ordinal) ? AssetsFolderName + path[root.Length..] : null;
    }

    /// <summary>
    /// The result includes the dot, so the extension filters below must be written as ".png", not
    /// "png".
    /// </summary>
    public static string GetFileExtension(string path) => Path.GetExtension(path);

    /// <summary>Files of the folder and its sub-folders, keeping (or, with <paramref name="exclude"/>, dropping) the given extensions.</summary>
    public static string[] GetSpecifyFilesInFolder(string path, string[]? extensions = null, bool exclude = false)
    {
        if (string.IsNullOrEmpty(path) || !Directory.Exists(path))
        {
            return [];
        }

        var files = Directory.GetFiles(path, "*.*", SearchOption.AllDirectories);
        if (extensions is null || extensions.Length == 0)
        {
            return files;
        }

        // Comparing with exclude flips the test: for [".png"], "a.PNG" matches, so it is kept when
        // exclude is false and dropped when it is true.
        return files.Where(f => extensions.Contains(GetFileExtension(f), StringComparer.OrdinalIgnoreCase) != exclude).ToArray();
    }

    public static string[] GetAllFilesInFolder(string path) => GetSpecifyFilesInFolder(path);

    public static string[] GetAllDirsInFolder(string path) =>
        string.IsNullOrEmpty(path) || !Directory.Exists(path) ? [] : Directory.GetDirectories(path, "*", SearchOption.AllDirectories);

    public static void CheckFileAndCreateDirWhenNeeded(string filePath)
    {
        if (string.IsNullOrEmpty(filePath))
        {
            return;
        }

        // Taking the full path first lets a bare name such as "a.txt" resolve to the current
        // directory. A root path has no parent, hence the check below.
        var folder = Path.GetDirectoryName(Path.GetFullPath(filePath));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
    }

    public static void CheckDirAndCreateWhenNeeded(string folderPath)
    {
        if (!string.IsNullOrEmpty(folderPath))
        {
            Directory.CreateDirectory(folderPath);
        }
    }

    public static bool SafeWriteAllBytes(string outFile, byte[] outBytes) => SafeWrite(outFile, () => File.WriteAllBytes(outFile, outBytes));

    public static bool SafeWriteAllLines(string outFile, string[] outLines) => SafeWrite(outFile, () => File.WriteAllLines(outFile, outLines));

    /// <summary>
    /// UTF8Encoding(false) writes the text without a byte order mark.
    /// </summary>
    public static bool SafeWriteAllText(string outFile, string text) => SafeWrite(outFile, () => File.WriteAllText(outFile, text, new UTF8Encoding(false)));

    public static byte[]? SafeReadAllBytes(string inFile) => SafeRead(inFile, () => File.ReadAllBytes(inFile));

    public static string[]? SafeReadAllLines(string inFile) => SafeRead(inFile, () => File.ReadAllLines(inFile));

    public static string? SafeReadAllText(string inFile) => SafeRead(inFile, () => File.ReadAllText(inFile));

    /// <summary>Deletes the folder and everything below it, read-only files included.</summary>
    public static void DeleteDirectory(string dirPath)
    {
        // Directory.Delete can fail on read-only files, so every file in the tree is made normal
        // first. The folder must exist, or GetFiles throws; the Safe callers check that
        // beforehand.
        foreach (var file in Directory.GetFiles(dirPath, "*", SearchOption.AllDirectories))
        {
            File.SetAttributes(file, FileAttributes.Normal);
        }

        Directory.Delete(dirPath, recursive: true);
    }

    /// <summary>Empties the folder, making it when it is missing.</summary>
    public static bool SafeClearDir(string folderPath) => Try(() =>
    {
        if (Directory.Exists(folderPath))
        {
            DeleteDirectory(folderPath);
        }

        Directory.CreateDirectory(folderPath);
    }, folderPath);

    public static bool SafeDeleteDir(string folderPath) => Try(() =>
    {
        // A folder that is already missing counts as success, so the result is true.
        if (Directory.Exists(folderPath))
        {
            DeleteDirectory(folderPath);
        }
    }, folderPath);

    public static bool SafeDeleteFile(string filePath) => Try(() =>
    {
        // As with folders, a missing file gives true; false means an empty path or a failed
        // deletion.
        if (File.Exists(filePath))
        {
            File.SetAttributes(filePath, FileAttributes.Normal);
            File.Delete(filePath);
        }
    }, filePath);

    public static bool SafeRenameFile(string sourceFileName, string destFileName) => Try(() =>
    {
        if (!File.Exists(sourceFileName))
        {
            // FileNotFoundException is an IOException, so Try logs it and the caller gets false,
            // unlike deletion, where a missing file is fine.
            throw new FileNotFoundException("no file to rename", sourceFileName);
        }

        File.SetAttributes(sourceFileName, FileAttributes.Normal);
        CheckFileAndCreateDirWhenNeeded(destFileName);
        File.Move(sourceFileName, destFileName, overwrite: true);
    }, sourceFileName, destFileName);

    public static bool SafeCopyFile(string fromFile, string toFile) => Try(() =>
    {
        PrepareToWrite(toFile);
        File.Copy(fromFile, toFile, overwrite: true);
    }, fromFile, toFile);

    private static bool SafeWrite(string outFile, Action write) => Try(() =>
    {
        // Preparation runs inside Try as well, so a folder that cannot be created also yields
        // false.
        PrepareToWrite(outFile);
        write();
    }, outFile);

    /// <summary>Makes the file's folder, and clears the attributes of a file already there so it can be overwritten.</summary>
    private static void PrepareToWrite(string file)
    {
        CheckFileAndCreateDirWhenNeeded(file);
        if (File.Exists(file))
        {
            File.SetAttributes(file, FileAttributes.Normal);
        }
    }

    private static T? SafeRead<T>(string inFile, Func<T> read) where T : class
    {
        // Null stands for an empty path, a missing file or a failed read, but only the last is
        // logged. An existing empty file gives an empty result, not null.
        if (string.IsNullOrEmpty(inFile) || !File.Exists(inFile))
        {
            return null;
        }

        try
        {
            // Reading therefore has a lasting side effect: the file's read-only and other
            // attributes are cleared.
            File.SetAttributes(inFile, FileAttributes.Normal);
            return read();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("SafeRead failed: " + inFile + " " + e.Message);
            return null;
        }
    }

    private static bool Try(Action action, params string[] paths)
    {
        // An empty path returns false without running the action or logging anything. For two-path
        // operations, one empty path is enough.
        if (paths.Any(string.IsNullOrEmpty))
        {
            return false;
        }

        // Exception types outside the filter still reach the caller. ArgumentException covers
        // ArgumentNullException, so writing null bytes gives false.
        try
        {
            action();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error("file operation failed: " + string.Join(" -> ", paths) + " " + e.Message);
            return false;
        }
    }
}

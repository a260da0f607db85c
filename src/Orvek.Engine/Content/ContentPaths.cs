using System.Text;

namespace Orvek.Engine.Content;

/// <summary>Guards every name that comes from a manifest, a script or a server before it meets the file system or a URL.</summary>
public static class ContentPaths
{
    /// <summary>A single file or folder name: no separators, no "..", nothing rooted.</summary>
    public static bool IsSafeFileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == "." || name == "..") return false;
        foreach (var c in name)
        {
            if (c == '/' || c == '\\' || c == ':' || c < ' ') return false;
        }
        return true;
    }

    /// <summary>An asset key or relative path with "/" separators that stays below its root.</summary>
    public static bool IsSafeRelativePath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\\') || path.Contains(':') || path.StartsWith('/')) return false;
        if (Path.IsPathRooted(path)) return false;
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
            foreach (var c in segment)
            {
                if (c < ' ') return false;
            }
        }
        return true;
    }

    public static string RequireSafeFileName(string? name, string what)
    {
        if (!IsSafeFileName(name)) throw new ArgumentException($"unsafe {what}: \"{name}\"", what);
        return name!;
    }

    /// <summary>Joins a root and a checked name, and proves the result is still inside the root.</summary>
    public static string Combine(string root, string safeName)
    {
        var full = Path.GetFullPath(Path.Combine(root, safeName));
        var rootFull = Path.GetFullPath(root);
        if (!rootFull.EndsWith(Path.DirectorySeparatorChar)) rootFull += Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootFull, StringComparison.Ordinal)) throw new ArgumentException($"path escapes its root: \"{safeName}\"");
        return full;
    }

    /// <summary>Percent-encodes a file name for use as the last segment of a URL.</summary>
    public static string EscapeForUrl(string fileName) => Uri.EscapeDataString(fileName);

    internal static string Describe(byte[] bytes) => Encoding.UTF8.GetString(bytes);
}

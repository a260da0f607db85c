using System.Globalization;
using System.Runtime.InteropServices;

namespace Orvek.App;

/// <summary>
/// Gives back the resident pages of an assembly the process read through once and keeps mapped
/// for good. The script library copies its Unicode tables (a 10 MB resource of a data-only
/// assembly) into its engine when it starts and never reads the resource again, but the pages of
/// that read stay counted against the game for the whole session. Only clean, read-only mappings
/// are advised away: a later read, such as the runtime's of the assembly's metadata,
/// faults its page back in from the file, so nothing can be lost.
/// </summary>
internal static class ReadOnceMappings
{
    /// <summary>Linux's MADV_DONTNEED.</summary>
    private const int DontNeed = 4;

    /// <summary>The assembly of the script library's Unicode tables.</summary>
    public const string UnicodeTablesAssembly = "ClearScript.V8.ICUData";

    /// <summary>Drops the resident pages of the named assembly's file; returns the bytes given back (0 where there is nothing to do).</summary>
    public static long Release(string assemblyName)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        var path = AppDomain.CurrentDomain.GetAssemblies()
            .FirstOrDefault(a => a.GetName().Name == assemblyName)?.Location;
        if (string.IsNullOrEmpty(path)) return 0;
        try
        {
            return Release(File.ReadLines("/proc/self/smaps"), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    private static long Release(IEnumerable<string> smaps, string path)
    {
        long released = 0;
        (nint Start, nint Length)? candidate = null;
        long resident = 0;
        bool clean = false;
        foreach (var line in smaps)
        {
            if (Mapping(line) is { } mapping)
            {
                released += Advise(candidate, clean, resident);
                candidate = mapping.Path == path && mapping.Permissions is "r--p" or "r--s" ? (mapping.Start, mapping.Length) : null;
                clean = true;
                resident = 0;
            }
            else if (candidate is not null)
            {
                if (line.StartsWith("Rss:", StringComparison.Ordinal)) resident = Kilobytes(line);
                else if ((line.StartsWith("Private_Dirty:", StringComparison.Ordinal) || line.StartsWith("Shared_Dirty:", StringComparison.Ordinal)
                          || line.StartsWith("Anonymous:", StringComparison.Ordinal)) && Kilobytes(line) != 0)
                {
                    clean = false;
                }
            }
        }

        return released + Advise(candidate, clean, resident);
    }

    private static long Advise((nint Start, nint Length)? mapping, bool clean, long residentKilobytes)
    {
        if (mapping is not { } m || !clean || residentKilobytes == 0) return 0;
        return MAdvise(m.Start, m.Length, DontNeed) == 0 ? residentKilobytes * 1024 : 0;
    }

    /// <summary>A mapping's header line of smaps: "start-end perms offset dev inode path".</summary>
    private static (nint Start, nint Length, string Permissions, string Path)? Mapping(string line)
    {
        var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 5 || parts[0].IndexOf('-') is not (> 0 and var dash) || parts[0].EndsWith(':')) return null;
        if (!long.TryParse(parts[0].AsSpan(0, dash), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var start)
            || !long.TryParse(parts[0].AsSpan(dash + 1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var end))
        {
            return null;
        }

        return ((nint)start, (nint)(end - start), parts[1], parts.Length == 6 ? parts[5].Trim() : string.Empty);
    }

    private static long Kilobytes(string line) =>
        long.TryParse(line.AsSpan(line.IndexOf(':') + 1).Trim().TrimEnd("kB").Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var kb) ? kb : 0;

    [DllImport("libc.so.6", EntryPoint = "madvise", SetLastError = true)]
    private static extern int MAdvise(nint address, nint length, int advice);
}

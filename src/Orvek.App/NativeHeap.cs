using System.Runtime.InteropServices;

namespace Orvek.App;

/// <summary>
/// The C library's heap for the game process. glibc hands each thread that allocates while
/// another holds the heap an arena of its own, up to eight per core, and each keeps its own
/// slack: the software GL's rasteriser threads, the script engine's workers and the runtime's
/// threads came to a few MB of arenas apiece. Their allocations are few and mostly made at load,
/// so two arenas serve them as fast, with the memory of one.
/// </summary>
internal static class NativeHeap
{
    /// <summary>glibc's M_ARENA_MAX.</summary>
    private const int ArenaMaxOption = -8;

    public const int Arenas = 2;

    /// <summary>Caps the arenas; elsewhere than on glibc there is nothing to set.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallOpt(ArenaMaxOption, Arenas);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    private static extern int MallOpt(int option, int value);
}

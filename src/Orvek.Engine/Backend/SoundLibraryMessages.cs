using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Orvek.Engine.Backend;

/// <summary>
/// The sound library's own complaints on a machine without a sound card (a few dozen lines while
/// the output is probed) go nowhere: whether there is sound is said once, in the game's own words.
/// </summary>
internal static unsafe class SoundLibraryMessages
{
    /// <summary>Silences the Linux sound library's error printer for the rest of the process.</summary>
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the library there is nothing to silence.
        }
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    // The library passes a format's arguments after these; they are never read, so the fixed
    // parameters suffice under the platform's calling convention.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}

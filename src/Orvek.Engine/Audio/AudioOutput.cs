using System.Runtime.CompilerServices;
using Orvek.Engine.Core;

namespace Orvek.Engine.Audio;

/// <summary>
/// Where sounds go. The window backend installs its device in the engine it runs when the machine
/// can play sound.
/// </summary>
public static class AudioOutput
{
    private static readonly EngineLocal<StrongBox<IAudioDevice?>> Devices = new(static _ => new());

    /// <summary>The current engine's sound output, or null.</summary>
    public static IAudioDevice? Device
    {
        get => Devices.Current.Value;
        set => Devices.Current.Value = value;
    }

    /// <summary>The sound output of <paramref name="runtime"/>, for the window backend to set and clear.</summary>
    internal static StrongBox<IAudioDevice?> Of(EngineRuntime runtime) => Devices.For(runtime);
}

namespace Orvek.Engine.Audio;

/// <summary>Where sounds go. The window backend installs its device when the machine can play sound.</summary>
public static class AudioOutput
{
    public static IAudioDevice? Device { get; set; }
}

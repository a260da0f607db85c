using Orvek.Engine.Content;

namespace Orvek.Client.Assets;

/// <summary>Where the update screen's music is played; the app installs one when the machine has sound.</summary>
public interface IUIHotFixViewAudioDevice
{
    /// <summary>Starts <paramref name="clip"/>; null when it cannot be played (the screen then stays silent).</summary>
    IUIHotFixViewVoice? Play(AudioAsset clip, bool loop);
}

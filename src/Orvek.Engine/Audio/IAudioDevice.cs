using Orvek.Engine.Content;

namespace Orvek.Engine.Audio;

/// <summary>The machine's sound output. Absent (null in <see cref="AudioOutput.Device"/>) when there is none.</summary>
public interface IAudioDevice
{
    /// <summary>Starts <paramref name="clip"/>; null when it cannot be played, which callers treat as silence.</summary>
    IAudioVoice? Play(AudioAsset clip, bool loop);
}

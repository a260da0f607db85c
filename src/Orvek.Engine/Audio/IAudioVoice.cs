namespace Orvek.Engine.Audio;

/// <summary>One sound being played.</summary>
public interface IAudioVoice
{
    bool Muted { get; set; }

    bool IsPlaying { get; }

    void Stop();
}

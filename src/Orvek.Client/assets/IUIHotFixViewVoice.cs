namespace Orvek.Client.Assets;

/// <summary>One sound being played by an <see cref="IUIHotFixViewAudioDevice"/>.</summary>
public interface IUIHotFixViewVoice
{
    bool Muted { get; set; }

    void Stop();
}

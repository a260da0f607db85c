using Orvek.Engine.Audio;
using Orvek.Engine.Content;
using Orvek.Engine.Core;

namespace Orvek.Client.Assets;

/// <summary>
/// The update screen's music player on its scene object. Without an audio device it keeps its
/// settings and plays nothing: a machine without sound still shows the screen.
/// </summary>
public sealed class UIHotFixViewAudioSource : Component
{
    private IAudioVoice? _voice;
    private bool _mute;
    private bool _wantsPlay;

    public AudioAsset? clip { get; set; }

    public bool loop { get; set; }

    public bool playOnAwake { get; set; }

    /// <summary>Whether the music should be playing (also while there is no device to hear it).</summary>
    public bool isPlaying => _wantsPlay;

    /// <summary>True when a device is actually playing the clip.</summary>
    public bool isAudible => _voice != null;

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_voice != null)
            {
                _voice.Muted = value;
            }
        }
    }

    public void Play()
    {
        _wantsPlay = true;
        Start();
    }

    public void Stop()
    {
        _wantsPlay = false;
        Silence();
    }

    protected override void OnEnable()
    {
        if (_wantsPlay || playOnAwake)
        {
            _wantsPlay = true;
            Start();
        }
    }

    protected override void OnDisable() => Silence();

    protected override void OnDestroy() => Silence();

    private void Start()
    {
        if (_voice != null || clip == null || !IsActiveAndEnabled)
        {
            return;
        }

        try
        {
            _voice = AudioOutput.Device?.Play(clip, loop);
        }
        catch (Exception e)
        {
            // A broken sound output must not take the update screen down with it.
            EngineLog.Exception(e);
            _voice = null;
        }

        if (_voice != null)
        {
            _voice.Muted = _mute;
        }
    }

    private void Silence()
    {
        var voice = _voice;
        _voice = null;
        voice?.Stop();
    }
}

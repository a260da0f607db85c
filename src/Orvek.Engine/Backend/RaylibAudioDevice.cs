using Orvek.Engine.Audio;
using Orvek.Engine.Content;
using Raylib_cs;

namespace Orvek.Engine.Backend;

/// <summary>
/// Sound through raylib. On a machine without an output (a virtual screen, a server) opening says
/// so in one console line instead of the sound library's noise; <see cref="TryOpen"/> then gives
/// null and the game stays silent.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly List<Voice> voices = [];

    private RaylibAudioDevice()
    {
    }

    public const string NoOutputLine = "no sound output: the game plays no sound";

    public static RaylibAudioDevice? TryOpen()
    {
        SoundLibraryMessages.Silence();
        // raylib's own warnings about the missing device would repeat what the line below says.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Orvek.Engine.Core.EngineLog.Log(NoOutputLine);
            return null;
        }

        return new RaylibAudioDevice();
    }

    public IAudioVoice? Play(AudioAsset clip, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Wave wave = Raylib.LoadWaveFromMemory("." + clip.Format.TrimStart('.').ToLowerInvariant(), clip.EncodedBytes);
        if (!Raylib.IsWaveValid(wave))
        {
            return null;
        }

        Sound sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        var voice = new Voice(this, sound, loop);
        voices.Add(voice);
        Raylib.PlaySound(sound);
        return voice;
    }

    /// <summary>Restarts looping voices that reached their end; once per frame on the main thread.</summary>
    public void Update()
    {
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Loop && !Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
        }
    }

    public void Dispose()
    {
        foreach (var v in voices.ToArray()) v.Stop();
        Raylib.CloseAudioDevice();
    }

    private sealed class Voice(RaylibAudioDevice device, Sound sound, bool loop) : IAudioVoice
    {
        private bool muted;

        public Sound Sound { get; } = sound;

        public bool Loop { get; } = loop;

        public bool IsPlaying => device.voices.Contains(this);

        public bool Muted
        {
            get => muted;
            set
            {
                muted = value;
                Raylib.SetSoundVolume(Sound, value ? 0f : 1f);
            }
        }

        public void Stop()
        {
            if (!device.voices.Remove(this)) return;
            Raylib.StopSound(Sound);
            Raylib.UnloadSound(Sound);
        }
    }
}

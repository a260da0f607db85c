/*
 * Stands in for a sound output: Play keeps each new Voice in call order and returns that same
 * object, so a test sees what the player does to it.
 */
using Orvek.Engine.Audio;
using Orvek.Engine.Content;

namespace Orvek.Client.Tests.HotFix;

/// <summary>Records what the update screen plays.</summary>
internal sealed class FakeAudioDevice : IAudioDevice
{
    public sealed class Voice(AudioAsset clip, bool loop) : IAudioVoice
    {
        public AudioAsset Clip { get; } = clip;
        public bool Loop { get; } = loop;
        public bool Muted { get; set; }
        public bool Stopped { get; private set; }
        /// <summary>
        /// A voice counts as playing until Stop is called, looped or not.
        /// </summary>
        public bool IsPlaying => !Stopped;
        public void Stop() => Stopped = true;
    }

    public List<Voice> Voices { get; } = new();

    public IAudioVoice? Play(AudioAsset clip, bool loop)
    {
        var v = new Voice(clip, loop);
        Voices.Add(v);
        return v;
    }
}

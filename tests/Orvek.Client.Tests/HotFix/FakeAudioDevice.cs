using Orvek.Client.Assets;
using Orvek.Engine.Content;

namespace Orvek.Client.Tests.HotFix;

/// <summary>Records what the update screen plays.</summary>
internal sealed class FakeAudioDevice : IUIHotFixViewAudioDevice
{
    public sealed class Voice(AudioAsset clip, bool loop) : IUIHotFixViewVoice
    {
        public AudioAsset Clip { get; } = clip;
        public bool Loop { get; } = loop;
        public bool Muted { get; set; }
        public bool Stopped { get; private set; }
        public void Stop() => Stopped = true;
    }

    public List<Voice> Voices { get; } = new();

    public IUIHotFixViewVoice? Play(AudioAsset clip, bool loop)
    {
        var v = new Voice(clip, loop);
        Voices.Add(v);
        return v;
    }
}

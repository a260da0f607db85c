using Orvek.Engine.Rendering;
using Orvek.Engine.Tweening;

/// <summary>A timed shake of the screen: <see cref="time"/> runs from 0 to 1 over one shake.</summary>
[ScreenEffect(typeof(BoomShakeRenderer), "Custom/BoomShake")]
public sealed class BoomShake : ScreenEffectSettings
{
    /// <summary>boom shake time, 0 to 1 (not clamped).</summary>
    public EffectFloat time = new(0f);

    /// <summary>
    /// Plays one shake over <paramref name="t"/> seconds and switches the effect off at its end.
    /// Switching it on is the caller's; a second call starts a second tween beside the first.
    /// </summary>
    public void StartEffect(float t)
    {
        time.value = 0f;
        // The fields are read at each step, not captured: a script may put in other parameter objects meanwhile.
        Tweens.Float(0f, 1f, t, v => time.value = v).WhenDone(() => enabled.value = false);
    }
}

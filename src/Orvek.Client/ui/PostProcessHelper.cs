using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;
using Orvek.Engine.Tweening;

/// <summary>
/// The scripts' handle on the screen's effects: the global volume, its own profile, and setters
/// for effect parameters. A setter writes the value only; it shows in the picture only where the
/// parameter's override flag is on.
/// </summary>
public sealed class PostProcessHelper : Component
{
    public ScreenEffectVolume? GlobalVolume { get; set; }

    public ScreenEffectProfile? GlobalProfile { get; set; }

    public static void SetBool(EffectBool param, bool value) => Checked(param).value = value;

    public static void SetColor(EffectColor param, Color color) => Checked(param).value = color;

    public static void SetFloat(EffectFloat param, float v) => Checked(param).value = v;

    public static void SetVec3(EffectVector3 param, Vector3 v) => Checked(param).value = v;

    public static void SetVec2(EffectVector2 param, Vector2 v) => Checked(param).value = v;

    public static void SetTexture(EffectTexture param, ITexture? t) => Checked(param).value = t;

    public static void SetInt(EffectInt param, int v) => Checked(param).value = v;

    /// <summary>Shows <paramref name="s"/> at once, then eases out to <paramref name="e"/>; no handle is kept, so calls overlap.</summary>
    public static void FloatTweenTo(float s, float e, float duration, EffectFloat param)
    {
        Checked(param).value = s;
        Tweens.Float(s, e, duration, v => param.value = v);
    }

    // Fields are set on the scene object before the first frame, so the profile is taken when the component starts.
    protected override void OnStart()
    {
        if (GlobalProfile is not null)
        {
            return;
        }

        if (GlobalVolume is null)
        {
            EngineLog.Error("PostProcessHelper has no global volume; its profile stays empty.");
            return;
        }

        GlobalProfile = GlobalVolume.profile;
    }

    protected override void OnDestroy() => GlobalProfile?.Destroy();

    private static T Checked<T>(T? param)
        where T : EffectParameter => param ?? throw new ArgumentNullException(nameof(param));
}

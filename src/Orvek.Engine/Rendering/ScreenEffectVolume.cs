using Orvek.Engine.Core;

namespace Orvek.Engine.Rendering;

/// <summary>
/// A global source of screen-effect settings. It renders with its shared profile until
/// <see cref="profile"/> is first read, which makes the volume its own copy and renders with that
/// from then on, leaving the shared profile untouched.
/// </summary>
public sealed class ScreenEffectVolume : Component
{
    private ScreenEffectProfile? instance;

    public ScreenEffectProfile? sharedProfile { get; set; }

    public float priority { get; set; }

    public ScreenEffectProfile? profile
    {
        get
        {
            if (instance is null && sharedProfile is not null)
            {
                instance = sharedProfile.Clone();
                instance.name = sharedProfile.name + " (Instance)";
            }

            return instance;
        }
        set => instance = value;
    }

    public bool HasInstantiatedProfile() => instance is not null;

    /// <summary>The profile the stack reads this frame.</summary>
    internal ScreenEffectProfile? RenderedProfile => instance ?? sharedProfile;

    protected override void OnEnable() => ScreenEffectStack.Of(Runtime)?.Add(this);

    protected override void OnDisable() => ScreenEffectStack.Of(Runtime)?.Remove(this);
}

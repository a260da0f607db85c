using Orvek.Engine.Core;

namespace Orvek.Engine.Rendering;

/// <summary>Put on a camera's scene object: the volumes' effects are drawn over that camera's picture.</summary>
public sealed class ScreenEffectLayer : Component
{
    public Camera? camera => SceneObject?.GetComponent<Camera>();

    protected override void OnEnable() => ScreenEffectStack.Of(Runtime)?.Add(this);

    protected override void OnDisable() => ScreenEffectStack.Of(Runtime)?.Remove(this);
}

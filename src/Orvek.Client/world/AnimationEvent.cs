using Orvek.Engine.Core;

/// <summary>Receives a clip's completion event; the callback stays set and runs on every later event.</summary>
public class AnimationEvent : Component
{
    public Action? completeCallback;

    /// <summary>Named by the clip's event.</summary>
    public void Complete() => completeCallback?.Invoke();
}

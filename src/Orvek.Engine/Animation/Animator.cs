using Orvek.Engine.Core;

namespace Orvek.Engine.Animation;

/// <summary>Plays a model's animations; its controller says which clips it has.</summary>
public sealed class Animator : Component
{
    /// <summary>None until content assigns one.</summary>
    public AnimatorController? runtimeAnimatorController { get; set; }
}

namespace Orvek.Engine.Core;

/// <summary>Which per-frame callbacks a component type overrides; only those join the loop's lists.</summary>
[Flags]
internal enum CallbackKinds
{
    None = 0,
    FixedStep = 1,
    Frame = 2,
    LateFrame = 4,
    Gui = 8,
}

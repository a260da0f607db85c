namespace Orvek.Engine.Core;

/// <summary>The phases of a frame, in the order they run.</summary>
public enum FramePhase
{
    Input,
    FixedSteps,
    Frame,
    MainThreadContext,
    Routines,
    UpdateHooks,
    LateFrame,
    Render,
    EndOfFrame,
    Destroys,
    Quit,
}

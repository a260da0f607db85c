namespace Orvek.Engine.Core;

/// <summary>
/// A system updated once per frame after the routines and before the late-frame callbacks (the
/// content system, the UI stage); hooks run by order, then by registration.
/// </summary>
public sealed class UpdateHook : FrameStep
{
    internal UpdateHook(string name, int order, Action update, int sequence)
        : base(name, sequence)
    {
        Order = order;
        Update = update;
    }

    public int Order { get; }

    internal Action Update { get; }
}

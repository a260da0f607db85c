namespace Orvek.Engine.Core;

/// <summary>
/// A system updated once per frame after the routines and before the late-frame callbacks (the
/// content system, the UI stage); hooks run by order, then by registration.
/// </summary>
public sealed class UpdateHook
{
    internal UpdateHook(string name, int order, Action update, int sequence)
    {
        Name = name;
        Order = order;
        Update = update;
        Sequence = sequence;
    }

    public string Name { get; }

    public int Order { get; }

    public bool Enabled { get; set; } = true;

    internal Action Update { get; }

    internal int Sequence { get; }

    internal bool Removed { get; set; }
}

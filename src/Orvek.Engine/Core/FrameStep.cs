namespace Orvek.Engine.Core;

/// <summary>A step registered with the loop: an update hook or a render stage. Disabled steps are skipped.</summary>
public abstract class FrameStep
{
    private protected FrameStep(string name, int sequence)
    {
        Name = name;
        Sequence = sequence;
    }

    public string Name { get; }

    public bool Enabled { get; set; } = true;

    /// <summary>Registration order, which breaks ties of the step's own order.</summary>
    internal int Sequence { get; }

    internal bool Removed { get; set; }
}

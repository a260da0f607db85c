namespace Fixtures;

/// <summary>One parameterless constructor: scripts construct it with any arguments, which are ignored.</summary>
public class Plain
{
    public int Made = 1;

    public int @event = 2;
}

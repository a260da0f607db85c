namespace Fixtures;

/// <summary>Not in the list: scripts never reach it by name, and a returned one offers no members.</summary>
public class Hidden
{
    public string Secret = "s";

    public static Hidden Make() => new();
}

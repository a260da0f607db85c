namespace Orvek.Client.Tests.Framework;

/// <summary>
/// Tests that touch engine-wide state (the console, the debug switch, the current engine) run
/// alone, one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class ConsoleCollection
{
    public const string Name = "Engine";
}

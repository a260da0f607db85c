namespace Orvek.Client.Tests.Framework;

/// <summary>Tests that read the console or flip the process-wide debug switch run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class ConsoleCollection
{
    public const string Name = "Framework console";
}

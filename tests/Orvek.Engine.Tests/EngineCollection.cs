namespace Orvek.Engine.Tests;

/// <summary>Tests that make an engine current or touch the console share this collection and run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}

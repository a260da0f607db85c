namespace Orvek.Window.Tests;

/// <summary>raylib holds one window per process: every window test runs in this one serial collection.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;

using Orvek.Engine.Testing;

namespace Orvek.Client.Tests.Framework;

/// <summary>A fresh headless engine; the framework's component singletons of an engine start with it.</summary>
internal sealed class EngineScope : IDisposable
{
    public EngineScope(bool developmentBuild = false)
    {
        Engine = new HeadlessEngine(developmentBuild: developmentBuild);
    }

    public HeadlessEngine Engine { get; }

    public void Dispose() => Engine.Dispose();
}

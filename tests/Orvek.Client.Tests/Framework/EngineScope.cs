using Orvek.Engine.Testing;
using OrvekTS;

namespace Orvek.Client.Tests.Framework;

/// <summary>A fresh headless engine with the framework's component singletons forgotten.</summary>
internal sealed class EngineScope : IDisposable
{
    public EngineScope(bool developmentBuild = false)
    {
        Engine = new HeadlessEngine(developmentBuild: developmentBuild);
        UpdateAction.ForgetInstance();
        GlobalMonoBehavior.ForgetInstance();
        LoggerHelper.ForgetInstance();
    }

    public HeadlessEngine Engine { get; }

    public void Dispose()
    {
        UpdateAction.ForgetInstance();
        GlobalMonoBehavior.ForgetInstance();
        LoggerHelper.ForgetInstance();
        Engine.Dispose();
    }
}

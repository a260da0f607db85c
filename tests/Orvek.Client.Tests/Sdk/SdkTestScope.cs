using Orvek.Engine.Core;
using Orvek.Engine.Sdk;
using Orvek.Engine.Testing;
using OrvekTS;

namespace Orvek.Client.Tests.Sdk;

/// <summary>
/// A headless engine (whose SDK defaults are bound to it), recording the "SDK_RECEIVE_MESSAGE" raises
/// and the error lines written on the test's thread.
/// </summary>
internal sealed class SdkTestScope : IDisposable
{
    private readonly int thread = Environment.CurrentManagedThreadId;

    public SdkTestScope()
    {
        Engine = new HeadlessEngine();
        EngineLog.MessageLogged += OnLogged;
        EventCenter.Instance.bind("SDK_RECEIVE_MESSAGE", this, (_, args) => Events.Add(args));
    }

    public HeadlessEngine Engine { get; }

    /// <summary>The argument arrays of every raise.</summary>
    public List<object?[]?> Events { get; } = new();

    public List<string?> Messages => Events.Select(args => (string?)Assert.Single(args!)).ToList();

    public List<string> Errors { get; } = new();

    public bool QuitRequested => Engine.Runtime.Application.QuitRequested;

    public double Now => Engine.Runtime.Time.RealtimeSinceStartupAsDouble;

    public void Frame() => Engine.Step();

    public void Frames(int count) => Engine.Step(count);

    private void OnLogged(LogEntry entry)
    {
        if (entry.Severity == LogSeverity.Error && Environment.CurrentManagedThreadId == thread)
            Errors.Add(entry.Text);
    }

    public void Dispose()
    {
        EventCenter.Instance.unbindAll(this);
        EngineLog.MessageLogged -= OnLogged;
        Engine.Dispose();
    }
}

using Orvek.Client.Tests.Framework.Scripts;
using Orvek.Client.Framework;
using Orvek.Engine.Core;
using Orvek.Engine.Ui;
using Orvek.Scripting.Hosting;

namespace Orvek.Client.Tests.Framework.Scripts;

/// <summary>A headless engine with a real V8 environment over the client's bindings.</summary>
internal sealed class ScriptScope : IDisposable
{
    private readonly EngineScope engine = new();

    public ScriptScope()
    {
        // The callback shapes the script host registers, so that a shape the host lacks fails here as in the game.
        Environment = ClientScripts.NewEnvironment(engine.Engine.Context);
        Orvek.Client.Host.CallbackShapeList.RegisterAll(Environment);
        BoundCalls.Install(Environment);
    }

    public ScriptEnvironment Environment { get; }

    public Orvek.Engine.Testing.HeadlessEngine Engine => engine.Engine;

    public object? Run(string code) => Environment.Evaluate("test", code);

    /// <summary>Runs code and returns the message of the error it throws, or null.</summary>
    public string? ErrorOf(string code) =>
        Run("(() => { try { " + code + "; return null; } catch (e) { return e.message; } })()") as string;

    public void Dispose()
    {
        Environment.Dispose();
        engine.Dispose();
    }
}

using Orvek.Scripting.Hosting;

namespace Orvek.Client.Tests.Framework.Scripts;

/// <summary>A real V8 environment over the client's bindings, for tests that bring their own engine.</summary>
internal static class ClientScripts
{
    /// <param name="mainContext">The test engine's main-thread context: tasks and callbacks come back there.</param>
    /// <param name="callbackShapes">The callback shapes the test hands to the host, as the script host registers them.</param>
    public static ScriptEnvironment NewEnvironment(SynchronizationContext mainContext, params Type[][] callbackShapes)
    {
        var environment = new ScriptEnvironment(new ScriptEnvironmentOptions
        {
            Loader = MemoryModuleLoader.WithStartupModules(),
            Register = BindingRegistry.Register,
            MainContext = mainContext,
        });
        foreach (var shape in callbackShapes) environment.RegisterCallbackShape(shape);
        return environment;
    }
}

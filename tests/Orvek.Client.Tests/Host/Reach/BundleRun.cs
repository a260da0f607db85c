using Orvek.Client.Host;
using Orvek.Engine.Core;
using OrvekTS;

namespace Orvek.Client.Tests.Host.Reach;

/// <summary>
/// A game bundle started the way the host starts one: its text in the script registry, the script host's
/// <c>Initialize</c> (the client's bindings, the host's callback shapes) and the entry's <c>require('bundle')</c>.
/// Whatever the bundle reaches, it reaches by itself.
/// </summary>
internal sealed class BundleRun : IDisposable
{
    private BundleRun(HostScope scope, TSMain host)
    {
        Scope = scope;
        Host = host;
    }

    public HostScope Scope { get; }

    public TSMain Host { get; }

    public static async Task<BundleRun> StartAsync(string bundle, PlatformKind platform = PlatformKind.LinuxPlayer)
    {
        var scope = new HostScope(platform);
        try
        {
            BootServices.Current.ScriptTexts = new FakeScriptTexts(bundle);
            await TSMgr.Instance.init();
            var host = TSMain.Instance;
            host.Initialize();
            await host.StartTask!;
            return new BundleRun(scope, host);
        }
        catch
        {
            scope.Dispose();
            throw;
        }
    }

    /// <summary>Reads what the bundle left behind (its globals), or runs a line as the bundle's own code would.</summary>
    public object? Eval(string code) => Host.jsEnv!.Evaluate("test", code);

    public void Dispose() => Scope.Dispose();
}

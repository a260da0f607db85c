/*
 * Reads the inherited Instance of several singleton types from script and checks that repeated
 * reads give the same object, which differs from a newly constructed one. It also compares the
 * script's instance with the one C# sees.
 */
namespace Orvek.Client.Tests.Host.Reach;

/// <summary>Statics declared on a generic base are reached through the type that derives from it.</summary>
[Collection("Engine")]
public class InheritedStaticTests
{
    [Fact]
    public async Task Every_exposed_singleton_hands_out_its_one_instance()
    {
        using var run = await BundleRun.StartAsync("""
            const T = host.OrvekTS;
            const once = (type) => type.Instance !== null && type.Instance === type.Instance && type.Instance !== new type();
            globalThis.seen = [once(T.UIManager), once(T.TSMgr), once(T.ObjectPool), once(T.GameMgr),
                T.TSMgr.Instance.checkScript(T.TSMgr.TSPath + 'bundle.js' + T.TSMgr.TSEnd), typeof T.UIManager.Release];
            """);

        // The final undefined shows that Release can't be reached through UIManager.
        Assert.Equal("true,true,true,true,true,undefined", run.Eval("seen.join()"));
        Assert.Same(OrvekTS.UIManager.Instance, run.Eval("host.OrvekTS.UIManager.Instance"));
    }
}

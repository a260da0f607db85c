/*
 * Checks that host members act like script functions and host arrays like script arrays. Both
 * tests bind a handler on the shared event centre, raise events through it, and join what the
 * handler received into one string for C# to compare. They unbind their owners before ending,
 * because the event centre is a singleton.
 */
namespace Orvek.Client.Tests.Host.Reach;

/// <summary>Host methods behave as functions, so bundles compiled to ES5 run; host arrays read like script arrays.</summary>
[Collection("Engine")]
public class FunctionTests
{
    [Fact]
    public async Task An_es5_bundle_calls_host_methods_through_apply_call_and_bind()
    {
        using var run = await BundleRun.StartAsync("""
            var centre = host.OrvekTS.EventCenter.Instance;
            var owner = {};
            var heard = [];
            function listen(self, args) { heard.push(args.length); }
            centre.bind.apply(centre, ['es5', owner, listen]);
            var raise = centre.eventFunc.bind(centre, 'es5');
            raise(1, 2);
            centre.eventFunc.call(centre, 'es5');
            var wrong;
            try { centre.unbind.call(host.OrvekTS.Timer.Instance, 'es5', owner); } catch (e) { wrong = e.message; }
            centre.unbind.apply(centre, ['es5', owner]);
            centre.eventFunc('es5', 3);
            globalThis.seen = [typeof centre.bind, typeof host.OrvekTS.EventCenter, heard.join('+'), wrong.indexOf('c# exception:') === 0];
            """);

        // The bound function passes 1 and 2 on, giving a length of 2, and the call without
        // arguments gives 0. The raise after unbind adds no third number. Calling unbind with a
        // Timer as receiver must fail with a host exception.
        Assert.Equal("function,function,2+0,true", run.Eval("seen.join()"));
    }

    [Fact]
    public async Task Handler_arguments_and_returned_host_arrays_read_by_index_length_and_iteration()
    {
        using var run = await BundleRun.StartAsync("""
            const centre = host.OrvekTS.EventCenter.Instance;
            globalThis.seen = [];
            const owner = {};
            centre.bind('indexed', owner, (self, args) => seen.push(args[0], args[1], args.length, [...args].join('/')));
            centre.eventFunc('indexed', 'a', 2);
            centre.unbindAll(owner);
            const holder = new host.Orvek.Engine.Core.SceneObject('holder');
            holder.AddComponent(host.GameObjectContainer);
            let names = [];
            for (const c of holder.Components) names.push(c.GetType().Name);
            seen.push(names.join('/'), Array.from(host.OrvekTS.RandomHelper.GetRandoms(3, 1, 4)).reduce((a, b) => a + b, 0));
            """);

        // The last number is a sum because the draws come in random order: three different values
        // from 1 up to but excluding 4 add up to 6.
        Assert.Equal("a,2,2,a/2,Transform/GameObjectContainer,6", run.Eval("seen.join()"));
    }
}

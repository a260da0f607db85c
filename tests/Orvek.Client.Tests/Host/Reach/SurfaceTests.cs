/*
 * Guards the line between what scripts may touch and the C# members behind it, from two sides. The
 * first test reads the bridge's binding records and collects names that the ScriptSurfaces table
 * does not give; the second runs a bundle that probes host for members it should not see.
 */
using Orvek.Client.Tests.Framework.Scripts;
using Orvek.Engine.Testing;
using Orvek.Scripting.Binding;

namespace Orvek.Client.Tests.Host.Reach;

/// <summary>Scripts see exactly the surfaces the system gives them, not the public plumbing behind them.</summary>
public class SurfaceTests
{
    [Fact]
    public void Every_system_type_binds_only_the_members_scripts_are_given()
    {
        using var engine = new HeadlessEngine();
        using var env = ClientScripts.NewEnvironment(engine.Context);
        var unexpected = new List<string>();
        foreach (var type in env.Bridge.RegisteredTypes.Where(t => t.Assembly == typeof(OrvekTS.TSMain).Assembly))
        {
            var record = env.Bridge.GetBinding(type).Record;
            // Overloads share a name, so the set folds them into one entry beside the property
            // names.
            var bound = record.Methods.Keys.Select(k => k.Name).Concat(record.Properties.Keys).ToHashSet();
            var name = TypeDisplayName.Of(type);
            if (type.IsEnum)
            {
                // An enum needs no row in the table: its own value names are the allowance.
                unexpected.AddRange(bound.Except(Enum.GetNames(type)).Select(m => name + "." + m));
                continue;
            }

            if (!ScriptSurfaces.Members.TryGetValue(name, out var given))
            {
                unexpected.Add(name + " (not in the table of script surfaces)");
                continue;
            }

            unexpected.AddRange(bound.Except(given.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Select(m => name + "." + m));
        }

        Assert.Empty(unexpected);
    }

    [Fact]
    public async Task Host_plumbing_is_out_of_reach_of_a_bundle()
    {
        // reach keeps the names whose typeof is not 'undefined', so an empty join means that
        // nothing was reached. The last entry is the opposite control: Login must be found, or 'no
        // base members' is added.
        using var run = await BundleRun.StartAsync("""
            const reach = (target, names) => names.filter(n => typeof target[n] !== 'undefined');
            globalThis.reached = [].concat(
                reach(host.WindowsQuit, ['RunOnStart', 'WantsToQuit']),
                reach(new host.GameData(), ['Awake', 'Upload']),
                reach(host.OrvekTS.TSMain.Instance, ['Dispose']),
                reach(host.OrvekTS.ObjectPool, ['Instance']),
                reach(new host.ProjectorShadow(), ['ShadowTexture', 'ShadowDraws']),
                reach(new host.SdkChannelQuick(), ['Login']).length === 1 ? [] : ['no base members']);
            """);

        Assert.Equal("", run.Eval("reached.join()"));
    }
}

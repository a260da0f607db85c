/*
 * Checks that a bundle can build typed host containers by writing their type names as script keys,
 * fill them, and pass them to host members. The elements are script values, so each test also
 * watches how they are converted to the container's element type. Results are joined into one
 * string, in which null reads as empty text.
 */
using OrvekTS;

namespace Orvek.Client.Tests.Host.Reach;

/// <summary>Scripts make and fill the host lists, arrays and dictionaries that members take or hold.</summary>
[Collection("Engine")]
public class HostCollectionTests
{
    /// <summary>
    /// Assigning to the index just past the end of a list appends, which the script uses for
    /// wide[1] and names[1].
    /// </summary>
    [Fact]
    public async Task Lists_and_arrays_made_in_a_bundle_reach_the_members_that_take_them()
    {
        using var run = await BundleRun.StartAsync("""
            const G = host.System.Collections.Generic;
            const R = host.OrvekTS.RandomHelper;
            const weights = new G['List<int>']();
            weights.Add(0); weights.Add(5); weights.Add(0);
            const wide = new G['List<long>']();
            wide.Add(0n); wide[1] = 9;
            const pair = new host['int[]'](2);
            pair[0] = 4; pair[1] = 4.7;
            const names = new G['List<string>']();
            names.Add('a'); names[1] = 2;
            const objects = new G['List<Orvek.Engine.Core.SceneObject>']();
            objects.Add(new host.Orvek.Engine.Core.SceneObject('listed'));
            globalThis.seen = [R.RandomByWeight(weights), R.RandomByWeight(wide), R.RandomArray_Len2(pair),
                names.Count, typeof names[1], names[1], objects[0].Name, pair.length];
            """);

        // Both weight lists have their whole weight at index 1, so the draws can't vary. The
        // number 2 put into the string list comes back as the string '2', and the list then counts
        // two entries.
        Assert.Equal("1,1,4,2,string,2,listed,2", run.Eval("seen.join()"));
    }

    /// <summary>
    /// Containers are assigned to the UI manager's own members, so its lookups run on objects the
    /// script created. The number 7 serves as a UILayer key without a cast.
    /// </summary>
    [Fact]
    public async Task The_layer_registry_takes_containers_a_bundle_made()
    {
        using var run = await BundleRun.StartAsync("""
            const G = host.System.Collections.Generic;
            const ui = host.OrvekTS.UIManager.Instance;
            const layers = new G['Dictionary<OrvekTS.UILayer, Orvek.Engine.Ui.UiComponent>']();
            const top = new host.Orvek.Engine.Ui.UiComponent();
            layers.set_Item(7, top);
            ui.layerDic = layers;
            const stack = new G['List<string>']();
            stack.Add('login'); stack.Add('main');
            ui.stackList = stack;
            const views = new G['Dictionary<string, OrvekTS.UIInfo>']();
            views.set_Item('main', new host.OrvekTS.UIInfo('main', 2, true));
            ui.dic = views;
            const texts = new G['Dictionary<string, string>']();
            texts.set_Item('k', 'v');
            const any = new G['Dictionary<string, object>']();
            any.set_Item('n', 1.5);
            globalThis.seen = [ui.getLayerByUILayer(7) === top, ui.getLayerByUILayer(3), ui.isTopUI('main'), ui.isTopUI('login'),
                ui.dic.get_Item('main').layer, texts.get_Item('k'), any.get_Item('n')];
            """);

        // The empty second value is layer 3, which has no entry. The end of the stack list is the
        // top, so 'main' is on top and 'login' isn't.
        Assert.Equal("true,,true,false,2,v,1.5", run.Eval("seen.join()"));
        // Read from C#, the same singleton holds the script's list in the order it was filled.
        Assert.Equal(["login", "main"], UIManager.Instance.stackList);
    }

    /// <summary>
    /// An array's element type is enforced on each write: an Animator fits, and a SceneObject must
    /// raise a host exception.
    /// </summary>
    [Fact]
    public async Task Component_arrays_made_in_a_bundle_convert_their_elements()
    {
        using var run = await BundleRun.StartAsync("""
            const Core = host.Orvek.Engine.Core;
            const role = new Core.SceneObject('role');
            const sync = role.AddComponent(host.SyncAnimation);
            const animators = new host.Orvek.Engine.Animation['Animator[]'](2);
            animators[0] = role.AddComponent(host.Orvek.Engine.Animation.Animator);
            sync.dstAnimatorList = animators;
            const effect = new host.FollowEffect();
            effect.playAnims = new host['string[]'](1);
            effect.playAnims[0] = 'run';
            effect.particles = new host.Orvek.Engine.Effects['ParticleSystem[]'](0);
            globalThis.seen = [sync.dstAnimatorList.length, sync.dstAnimatorList[0] === animators[0], sync.dstAnimatorList[1],
                effect.playAnims[0], effect.particles.length];
            try { animators[1] = role; } catch (e) { seen.push(e.message.startsWith('c# exception:')); }
            """);

        // The unset second animator reads as null and leaves the gap. The last true comes from the
        // catch block, so a write that was wrongly accepted would shorten the result.
        Assert.Equal("2,true,,run,0,true", run.Eval("seen.join()"));
    }
}

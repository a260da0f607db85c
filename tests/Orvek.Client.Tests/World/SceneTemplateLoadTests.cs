/*
 * Loads templates from a published content package and uses them as live scene objects, once from
 * C# and once from a script. Both tests write the template and content.json into a PatchBed,
 * publish a version and start the package before they load anything. The bed's Await drives the
 * asynchronous loads to their result.
 */
using Orvek.Client.Tests.Assets;
using Orvek.Client.Assets;
using Orvek.Client.World;

namespace Orvek.Client.Tests.World;

[Collection("Engine")]
public sealed class SceneTemplateLoadTests
{
    [Fact]
    public async Task A_named_template_is_built_once_from_the_content_template()
    {
        await using var bed = await PatchBed.CreateAsync();
        bed.Write("dots/smallmap_hong.template.json", """{"name":"smallmap_hong","components":[{"type":"MeshRenderer","color":[1,0,0]}]}""");
        // Files in this folder are addressed by stem, so smallmap_hong.template.json is loaded
        // under the name smallmap_hong.
        bed.Write("content.json", """{"folders":{"dots":{"address":"stem"}}}""");
        bed.Publish("1.0.1");
        bed.StartPackage("1.0.1");
        using var onMain = bed.OnMainThread();
        var first = bed.Await(AssetTemplates.Current.LoadLive("smallmap_hong"))!;
        var again = bed.Await(AssetTemplates.Current.LoadLive("smallmap_hong"));

        // The built object comes back inactive, so a caller has to activate it to show it. A
        // second load returns the same instance, so changes made to it are seen by every holder.
        Assert.Equal(("smallmap_hong", false), (first.Name, first.ActiveSelf));
        Assert.Same(first, again);
        Assert.Null(bed.Await(AssetTemplates.Current.LoadLive("smallmap_none")));
    }

    [Fact]
    public async Task Scripts_build_a_tile_template_from_a_loaded_prefab()
    {
        await using var bed = await PatchBed.CreateAsync();
        bed.Write("tiles/tile.template.json", """{"name":"tile","components":[{"type":"MeshRenderer"}]}""");
        bed.Write("content.json", """{"folders":{"tiles":{"address":"stem"}}}""");
        bed.Publish("1.0.1");
        bed.StartPackage("1.0.1");
        var asset = bed.Await(OrvekTS.AssetsPackageMgr.LoadPrefab("tile"));
        using var scope = new Orvek.Client.Tests.Framework.Scripts.ScriptScope();
        // The script instantiates the loaded asset, deactivates the copy and hands it to the pool
        // as the tile prefab. It returns the name so that the test can see that the whole chain
        // ran.
        var setter = (Microsoft.ClearScript.ScriptObject)scope.Run("(a) => { const t = host.Orvek.Engine.Templates.SceneTemplates.Instantiate(a); t.SetActive(false); host.TilesPool.SetTilePrefab(t); return t.Name; }")!;

        // The asset is converted for the script engine first, as a script function takes its
        // arguments in that form.
        var name = scope.Environment.Bridge.InvokeScript(setter, [scope.Environment.Bridge.ToScript(asset)]);

        Assert.Equal("tile", name);
    }
}

/*
 * Checks the helpers around asset loading: loading a whole tag, placing a template through a
 * component, and finishing a load on the spot. Bed publishes a package whose content.json puts the
 * js, ui and cfg folders under one tag and a text file with an image under another. Run starts a
 * tag load and steps the engine until it is done, while LoadNow takes an asset and gives its
 * handle straight back, so that it holds nothing itself.
 */
using Orvek.Engine.Content;
using Orvek.Engine.Core;

namespace Orvek.Client.Tests.Assets;

[Collection("Engine")]
public sealed class AssetHelpersTests
{
    private static async Task<PatchBed> Bed()
    {
        var bed = await PatchBed.CreateAsync();
        bed.Write("mix/a.txt", "text a");
        bed.Write("mix/b.png", "png b");
        bed.Write("prefab/hero.template.json", "{\"name\":\"hero\"}");
        bed.Write("content.json", """{"folders":{"js":{"tags":["InApk"]},"ui":{"tags":["InApk"]},"cfg":{"tags":["InApk"]},"mix":{"tags":["mix"]}}}""");
        bed.Publish("1.0.1");
        bed.StartPackage("1.0.1");
        return bed;
    }

    private static LoadAssetsByTagOperation<T> Run<T>(PatchBed bed, string tag) where T : class
    {
        var operation = bed.System.StartOperation(new LoadAssetsByTagOperation<T>(tag));
        bed.StepUntil(() => operation.IsDone);
        return operation;
    }

    [Fact]
    public async Task A_tag_load_hands_over_every_asset_of_the_tag_in_order_and_keeps_them_until_released()
    {
        await using var bed = await Bed();
        var operation = Run<TextAsset>(bed, "InApk");

        Assert.Equal(OperationStatus.Succeeded, operation.Status);
        Assert.Equal("", operation.Error);
        // The order is cfg, js, ui, although content.json names js first: "speed=3" is the text of
        // cfg/game.txt and "require('x');" that of the bundle.
        Assert.Equal(["speed=3", "require('x');", new string('u', 3000)], operation.AssetObjects.Select(a => a.Text));
        operation.ReleaseHandle();
    }

    [Fact]
    public async Task A_tag_without_assets_succeeds_empty_and_an_asset_of_another_type_fails_the_whole_load()
    {
        await using var bed = await Bed();
        var empty = Run<TextAsset>(bed, "no such tag");
        Assert.Equal((OperationStatus.Succeeded, 0), (empty.Status, empty.AssetObjects.Count));

        // The tag covers mix/a.txt, which is a text, and mix/b.png, which is not. The one misfit
        // fails the operation, and the text that did fit is not handed over either.
        var mixed = Run<TextAsset>(bed, "mix");
        Assert.Equal(OperationStatus.Failed, mixed.Status);
        Assert.Equal("资源类型转换失败：b", mixed.Error);
        Assert.Empty(mixed.AssetObjects);
        Assert.Contains("资源类型转换失败：b", bed.Lines(LogSeverity.Error));
    }

    [Fact]
    public async Task An_asset_reference_places_its_template_and_releases_its_load_when_destroyed()
    {
        await using var bed = await Bed();
        var holder = new SceneObject("holder");
        var reference = holder.AddComponent<GameObjectAssetReference>();
        reference.AssetGUID = "prefab/hero.template.json";
        var earlyHolder = new SceneObject("early");
        var early = earlyHolder.AddComponent<GameObjectAssetReference>();
        early.AssetGUID = "prefab/hero.template.json";

        bed.Engine.Step();
        // One step has let both components begin, and this one goes before its template was
        // placed. The three further steps below leave time for a late placement to show up as a
        // child of earlyHolder.
        EngineObject.DestroyImmediate(early);
        bed.StepUntil(() => holder.Transform.ChildCount == 1);
        bed.Engine.Step(3);

        Assert.Equal(("hero", true), (holder.Transform.GetChild(0).SceneObject!.Name, holder.Transform.GetChild(0).SceneObject!.ActiveSelf));
        Assert.Equal(0, earlyHolder.Transform.ChildCount);
        Assert.Equal(1, holder.Transform.ChildCount);

        // Once both references are gone nothing holds the template: unloading the unused assets drops
        // it, and the next load reads it anew. A reference that kept its load would keep the old one.
        var package = bed.System.DefaultPackage!;
        var address = package.GetAssetInfo(reference.AssetGUID)!.Address;
        // Taken while the holder still has its load, and LoadNow has released its own handle. The
        // variable is an ordinary object reference, kept for comparing identity, and does not keep
        // the asset loaded in the package.
        var held = LoadNow(package, address);
        EngineObject.DestroyImmediate(holder);
        package.UnloadUnusedAssets();
        Assert.NotSame(held, LoadNow(package, address));
    }

    /// <summary>The asset a load of <paramref name="address"/> gives at once; the load is given back.</summary>
    private static object? LoadNow(ContentPackage package, string address)
    {
        var handle = package.LoadAssetAsync(address);
        handle.WaitForAsyncComplete();
        var asset = handle.AssetObject;
        handle.Release();
        return asset;
    }

    [Fact]
    public async Task Finishing_a_load_at_once_returns_the_same_handle_with_its_asset()
    {
        await using var bed = await Bed();
        var handle = bed.System.DefaultPackage!.LoadAssetAsync<TextAsset>("cfg/game.txt");
        Assert.Same(handle, handle.WaitForAsyncOperationComplete());
        Assert.True(handle.IsDone);
        Assert.Equal("speed=3", handle.GetAssetObject<TextAsset>()!.Text);
    }
}

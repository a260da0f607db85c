/*
 * Covers content that a bundle loads and uses by itself: a designer data asset, and UI packages
 * whose files are found through the asset manager's loader or a script callback. Each test boots
 * offline with its own content files, lets an async script function load them and join its
 * findings into globalThis.seen, and waits for that global. The UI test also replaces the static
 * image decoder and texture uploader, so it has to put them back. The class sits in the Engine
 * collection, whose tests xUnit does not run in parallel with one another.
 */
using Orvek.Engine.Content;
using Orvek.Engine.Rendering;
using Orvek.Engine.Ui;

namespace Orvek.Client.Tests.Host.Reach;

/// <summary>Content a bundle loads by itself: designer data assets, UI packages shipped in the content, asset handles.</summary>
[Collection("Engine")]
public class ContentReachTests
{
    /// <summary>
    /// The broken asset does not throw in the script: its await completes, and the handle carries
    /// the Failed status, the error text and a null object. That is why seen is set even though one
    /// of the loads fails.
    /// </summary>
    [Fact]
    public void The_designer_data_asset_loads_with_the_values_authored_in_the_content()
    {
        using var run = BootedBundle.Start("""
            const assets = host.OrvekTS.AssetsPackageMgr.Instance;
            (async () => {
                const handle = await assets.LoadHandle('cfg/GameConfigData.asset.json');
                const config = handle.AssetObject;
                const plain = new host.GameConfigData();
                let seen = [config.GetType().Name, config.ActorZ, config.WalkTime, config.RunTimeAng,
                    config.ShadowUpOffset.y, config.ShadowLeftOffset.x, plain.WalkTime, plain.ShadowUpOffset.y].join();
                config.WalkTime = 500.9;
                seen += '|' + (await assets.LoadHandle('cfg/GameConfigData.asset.json')).AssetObject.WalkTime;
                const broken = await assets.LoadHandle('cfg/Broken.asset.json');
                globalThis.seen = seen + '|' + broken.Status + '|' + broken.LastError + '|' + broken.AssetObject;
            })();
            """, new Dictionary<string, string>
        {
            ["cfg/GameConfigData.asset.json"] = """
                { "type": "GameConfigData",
                  "fields": { "ActorZ": 30.5, "WalkTime": 600, "RunTimeAng": 420, "ShadowUpOffset": [0, 0.25], "ShadowLeftOffset": [-0.5, 0] } }
                """,
            ["cfg/Broken.asset.json"] = """{ "type": "GameConfigData", "fields": { "WalkTime": 1.5 } }""",
        });

        // The script's string concatenation writes the status as its number, hence the cast, and
        // the missing object as the word null. The 500 comes from assigning 500.9 and loading the
        // asset again.
        Assert.Equal(
            "GameConfigData,30.5,600,420,0.25,-0.5,750,0|500|" + (int)OperationStatus.Failed +
            "|asset cfg/Broken.asset.json could not be read: data asset \"Broken\" at $.fields.WalkTime: expected a whole number|null",
            run.WaitFor("seen"));
    }

    /// <summary>
    /// Both packages are loaded before AddPackage, because the loader functions return their object
    /// directly and cannot await a load. The Shop package goes through VantorLoadFunc, the Bag
    /// package through a script function that looks the handle up by key and records each request.
    /// </summary>
    [Fact]
    public void Ui_packages_shipped_in_the_content_are_added_through_the_asset_managers_loader_or_a_script_function()
    {
        // Decoder and uploader are static, so the current ones are kept here and restored in the
        // finally block.
        var savedDecoder = ImageAsset.Decoder;
        var savedUploader = GpuTextures.Uploader;
        // The picture's stored bytes say how wide it is; the upload keeps the size.
        ImageAsset.Decoder = (bytes, _) => new ImageData(bytes.Length, 1, new byte[bytes.Length * 4]);
        // Passes the decoded size on, so the width can be traced: "seven b" is seven bytes, which
        // decode to a picture 7 wide and 1 high, and the script reads 7 from the texture.
        GpuTextures.Uploader = image => new Picture(image.Width, image.Height);
        try
        {
            // The rules passed at the end replace the default ones, so they must repeat the js
            // entry that lets the scripts load at start-up. Addressing the ui folder by stem is
            // what lets the script ask for Shop or shop_bg without an extension. The run is
            // disposed at the end of the try block, before the statics are restored.
            using var run = BootedBundle.Start("""
                const assets = host.OrvekTS.AssetsPackageMgr.Instance;
                const UIPackage = host.Orvek.Engine.Ui.UIPackage;
                (async () => {
                    // The toolkit asks for the package's files by the names they were loaded under.
                    await assets.LoadTextAsset('Shop');
                    await assets.LoadTexture('shop_bg');
                    const shop = UIPackage.AddPackage('Shop', host.OrvekTS.AssetsPackageMgr.VantorLoadFunc);
                    const view = UIPackage.CreateObject('Shop', 'ShopView');
                    const asked = [];
                    await assets.LoadHandle('Bag');
                    const bag = UIPackage.AddPackage('Bag', (name, extension, type) => {
                        asked.push(name + extension + ' ' + type.Name);
                        const handle = assets.GetHandleByKey(name);
                        return handle ? handle.AssetObject : null;
                    });
                    const missing = await assets.LoadHandle('NoSuchPackage');
                    globalThis.seen = [shop.name, view.GetChild('bg').texture.width, UIPackage.CreateObject('Bag', 'BagView').GetChild('slot').width,
                        bag.id, asked.join(';'), missing.Status, missing.IsDone, missing.LastError.length > 0].join();
                })();
                """, new Dictionary<string, string>
            {
                ["ui/Shop.json"] = """
                    { "id": "shop0001", "name": "Shop", "items": [
                      { "id": "img1", "type": "image", "name": "bg", "file": "shop_bg.png" },
                      { "id": "view1", "type": "component", "name": "ShopView", "width": 400, "height": 300,
                        "children": [ { "type": "image", "src": "img1", "name": "bg" } ] } ] }
                    """,
                ["ui/shop_bg.png"] = "seven b",
                ["ui/Bag.json"] = """
                    { "id": "bag00001", "name": "Bag", "items": [
                      { "id": "view2", "type": "component", "name": "BagView", "width": 200, "height": 100,
                        "children": [ { "type": "group", "name": "slot", "width": 64, "height": 64 } ] } ] }
                    """,
            }, """{"folders":{"js":{"tags":["InApk"],"address":"name","builtin":true},"ui":{"address":"stem","builtin":true}}}""");

            // "Bag.json String" appears once, so the script function was asked for a single file:
            // Bag has no picture, only a component. The last three values belong to the unknown
            // package, whose handle is done, failed and has an error text.
            Assert.Equal("Shop,7,64,bag00001,Bag.json String," + (int)OperationStatus.Failed + ",true,true", run.WaitFor("seen"));
        }
        finally
        {
            ImageAsset.Decoder = savedDecoder;
            GpuTextures.Uploader = savedUploader;
            // Packages are registered statically and would otherwise still be there for the next
            // test.
            UIPackage.RemoveAllPackages();
        }
    }

    /// <summary>
    /// A texture that is nothing but its size, enough for the script to read a width without a
    /// graphics device.
    /// </summary>
    private sealed class Picture(int width, int height) : ITexture
    {
        public int Width => width;

        public int Height => height;

        public bool IsRenderTarget => false;

        public bool IsAlive => true;
    }
}

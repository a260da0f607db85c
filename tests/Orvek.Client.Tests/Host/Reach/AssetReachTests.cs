/*
 * Runs script bundles in a booted client and lets them use the asset manager, the background
 * download and the UI packages from JavaScript. Each script gathers its findings in globals; the
 * C# side waits for a global by name and compares the text. The first test fetches part of its
 * content from a server before loading it, while the second marks its content as builtin and
 * replaces image decoding and upload. Since everything is compared as text, the way JavaScript
 * prints a value is part of what is expected.
 */
using Orvek.Engine.Content;
using Orvek.Engine.Rendering;
using Orvek.Engine.Ui;

namespace Orvek.Client.Tests.Host.Reach;

/// <summary>The asset manager and the patch flow as a game's bundle uses them: loads by key, UI packages of the content, the background download.</summary>
[Collection("Engine")]
public class AssetReachTests
{
    /// <summary>
    /// The script first notes the settings, then asks for the remote version and starts the
    /// background download. Its finish callback receives 1 and then 0, and only 0 starts loadAll,
    /// so no load runs before the download has ended. The keys follow the folder rules at the end
    /// of the call: "later" has no address rule, so its files go by full path, while "video" uses
    /// the stem, so video/intro.mp4 is asked for as "intro".
    /// </summary>
    [Fact]
    public async Task A_bundle_reaches_every_asset_type_by_itself_and_downloads_the_rest_of_the_content()
    {
        // Some steps depend on their order. The callbacks are set before Begin so that no report
        // is missed. OnceDownloadCount is read before SetMaxDownloadCount(3), which is why 5 is
        // expected. The second LoadTexture is not awaited, yet its note must land before the
        // template's, and it must hand over a different object from the first. The words file is
        // loaded as text and as bytes, but one ReleaseAsset by key is enough to make its handle
        // unavailable.
        using var run = await BootedBundle.StartServedAsync("""
            const ts = host.OrvekTS;
            const seen = globalThis.seen = [];
            const note = (label, value) => seen.push(label + '=' + value);
            const assets = ts.AssetsPackageMgr.Instance;
            assets.init();
            note('package', [assets === ts.AssetsPackageMgr.Instance, assets.CurrentPackage !== null, assets.GetAssetVersion(), assets.OnceDownloadCount,
                assets.MaxDownloadSizeByte].join(' '));
            assets.SetMaxDownloadCount(3);
            assets.SetSingleDownloadSpeed(512);
            note('names', [ts.AddressableConfig.AssetsFolderName, ts.AddressableConfig.JSLable, typeof ts.AddressableConfig.server_local_url].join(' '));
            ts.URLSetting.NOTICE_URL = 'http://127.0.0.1/notice';
            note('addresses', ts.URLSetting.NOTICE_URL + ' ' + typeof ts.URLSetting.START_UP_URL);

            const loadAll = async () => {
                note('text', (await assets.LoadTextAsset('later/words.txt')).Text);
                note('bytes', Array.from(await assets.LoadTextBytes('later/words.txt')).slice(0, 3).join(','));
                note('cached', assets.GetHandleByKey('later/words.txt').Status === host.Orvek.Engine.Content.OperationStatus.Succeeded);
                const picture = await assets.LoadTexture('later/pic.png');
                assets.LoadTexture('later/pic.png', (again) => note('texture callback', again !== null && again !== picture));
                note('template', (await ts.AssetsPackageMgr.LoadPrefab('later/box.template.json')) !== null);
                note('audio', (await assets.LoadAudioClip('later/beep.wav')) !== null);
                const video = (await assets.LoadVideoClip('intro')).split('|');
                note('video', video[0] + ' ' + video[1].endsWith('/intro.mp4'));
                note('shader variants', await assets.LoadShaderVariantCollection());
                const missing = await assets.LoadHandle('later/none.txt');
                note('missing', [missing.IsDone, missing.Status === host.Orvek.Engine.Content.OperationStatus.Failed, missing.LastError.length > 0,
                    await assets.LoadTextAsset('later/none.txt')].join(' '));
                assets.ReleaseAsset('later/words.txt');
                assets.ReleaseAsset(missing);
                note('released', [assets.GetHandleByKey('later/words.txt'), assets.GetHandleByKey('later/none.txt')].join(' '));
                assets.UnloadUnusedAssets();
                assets.ReleaseFGUIPackage('none');
                globalThis.done = true;
            };

            (async () => {
                note('remote', await assets.GetRemoteAssetVersion());
                const later = host.BackgroundDownLoad.ins;
                const codes = [];
                later.progressCallback = (size, speed, percent, ratio) => { globalThis.progressed = ratio >= 0 && percent.endsWith('%'); };
                later.filishCallback = (code) => {
                    codes.push(code);
                    if (code !== 0) return;
                    note('download', codes.join(' ') + ' ' + later.isPause + ' ' + globalThis.progressed);
                    loadAll();
                };
                later.Begin();
            })();
            """, new Dictionary<string, string>
        {
            ["later/words.txt"] = "abc words",
            ["later/pic.png"] = "not really a picture",
            ["later/beep.wav"] = "RIFF",
            ["later/box.template.json"] = """{ "name": "box" }""",
            ["video/intro.mp4"] = "frames",
        }, """{"folders":{"js":{"tags":["InApk"],"address":"name"},"later":{},"video":{"address":"stem"}}}""");

        // Setting done is the last statement of loadAll, so the notes are complete once it
        // appears. An exception in an earlier step leaves it unset and shows up as a failed wait,
        // not as a shorter list.
        run.WaitFor("done");
        // The bytes 97,98,99 are the codes of "abc". A null inside a joined array prints as
        // nothing, so "missing=" ends in a blank and "released=" holds only the separator between
        // two nulls; added to a string directly, as for the shader variants, it prints as "null".
        Assert.Equal(
        [
            "package=true true 1.0.0 5 0",
            "names=AssetsPackage JS string",
            "addresses=http://127.0.0.1/notice string",
            "remote=1.0.0",
            "download=1 0 false true",
            "text=abc words",
            "bytes=97,98,99",
            "cached=true",
            "texture callback=true",
            "template=true",
            "audio=true",
            "video=intro true",
            "shader variants=null",
            "missing=true true true ",
            "released= ",
        ], ((string)run.Eval("seen.join('\\n')")!).Split('\n'));
    }

    /// <summary>
    /// The toolkit asks for files synchronously while a package is added or used, but assets load
    /// asynchronously. Either way of adding a package can therefore only find what was loaded
    /// beforehand, which is why the script awaits its loads before each AddPackage.
    /// </summary>
    [Fact]
    public void Ui_packages_shipped_in_the_content_are_added_through_the_asset_managers_loader_or_a_script_function()
    {
        // Shop goes through the manager's own loader and needs both its description and its
        // picture loaded first. Bag goes through a script function that looks up the handle by
        // key, returns null when there is none and notes each question; having no picture, it is
        // asked only for "Bag.json" as a String. Loading NoSuchPackage must end as a finished,
        // failed handle with an error text, not as an exception, or seen would not be set.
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
            }, """{"folders":{"js":{"tags":["InApk"],"address":"name","builtin":true},"ui":{"address":"stem","builtin":true}}}""",
            devices: () =>
            {
                // The picture's stored bytes say how wide it is; the upload keeps the size.
                ImageAsset.Decoder = (bytes, _) => new ImageData(bytes.Length, 1, new byte[bytes.Length * 4]);
                // The text "seven b" is 7 bytes, so it decodes to a 7 by 1 image with 28 bytes of
                // pixels. The Picture made here carries that width to the "bg" child, whose source
                // img1 names shop_bg.png.
                GpuTextures.Uploader = image => new Picture(image.Width, image.Height);
            });

        // Calling join without an argument separates by commas and prints the enum as its number,
        // hence the cast. The 7 is the decoded picture's width and the 64 the slot's width from
        // Bag.json.
        Assert.Equal("Shop,7,64,bag00001,Bag.json String," + (int)OperationStatus.Failed + ",true,true", run.WaitFor("seen"));
    }

    /// <summary>
    /// A texture that is only a size, enough for the toolkit to lay out and report an image without
    /// a graphics device.
    /// </summary>
    private sealed class Picture(int width, int height) : ITexture
    {
        public int Width => width;

        public int Height => height;

        public bool IsRenderTarget => false;

        /// <summary>
        /// Constant, as no graphics resource stands behind it that could be released.
        /// </summary>
        public bool IsAlive => true;
    }
}

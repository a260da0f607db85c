using Orvek.Client.Tests.Assets;
using Orvek.Engine.Content;
using Orvek.Engine.Rendering;
using Orvek.Engine.Ui;

namespace Orvek.Client.Tests.Ui;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because the decoder and
/// uploader replaced below are static.
/// </summary>
[Collection("Engine")]
public sealed class ContentUiPackageTests
{
    private sealed class Picture : ITexture
    {
        public int Width => 8;
        public int Height => 8;
        public bool IsRenderTarget => false;
        public bool IsAlive => true;
    }

    [Fact]
    public async Task A_script_adds_a_UI_package_shipped_in_the_content_through_the_asset_managers_loader_pictures_included()
    {
        await using var bed = await PatchBed.CreateAsync();
        bed.Write("ui/Pad.json", """
            { "id": "pad01", "name": "Pad", "items": [
              { "id": "knob", "type": "image", "name": "pad_knob", "file": "pad_knob.png", "width": 8, "height": 8 },
              { "id": "main", "type": "component", "name": "Pad", "width": 100, "height": 50,
                "children": [ { "type": "image", "src": "knob", "name": "knob", "width": 8, "height": 8 } ] } ] }
            """);
        bed.Write("ui/pad_knob.png", "png");
        // The "stem" rule makes the asset key the file name without folder or extension, so
        // ui/pad_knob.png is loaded as 'pad_knob'.
        bed.Write("content.json", """{"folders":{"ui":{"address":"stem"}}}""");
        bed.Publish("1.0.1");
        bed.StartPackage("1.0.1");
        var savedDecoder = ImageAsset.Decoder;
        var savedUploader = GpuTextures.Uploader;
        var uploads = 0;
        // The file holds only the text "png", so decoding is faked: 8 × 8 pixels at 4 bytes each
        // give 256 bytes.
        ImageAsset.Decoder = (_, _) => new ImageData(8, 8, new byte[256]);
        GpuTextures.Uploader = _ => { uploads++; return new Picture(); };
        try
        {
            // The script runs on the bed's engine, where the content's loads complete.
            using var env = Orvek.Client.Tests.Framework.Scripts.ClientScripts.NewEnvironment(bed.Engine.Context);
            Orvek.Client.Host.CallbackShapeList.RegisterAll(env);
            object? Run(string code) => env.Evaluate("test", code);
            // A failure is stored in view as text, so the wait below ends and the type check
            // reports it.
            Run("""
                globalThis.view = null;
                (async () => {
                    // The toolkit takes the package's files from the asset cache, so they are loaded first.
                    const assets = host.OrvekTS.AssetsPackageMgr.Instance;
                    for (const key of ['Pad', 'pad_knob']) await assets.LoadHandle(key);
                    host.Orvek.Engine.Ui.UIPackage.AddPackage('Pad', host.OrvekTS.AssetsPackageMgr.VantorLoadFunc);
                    globalThis.view = host.Orvek.Engine.Ui.UIPackage.CreateObject('Pad', 'Pad');
                })().catch((e) => { globalThis.view = String(e); });
                """);
            bed.StepUntil(() => Run("globalThis.view") is not null);
            var view = Assert.IsType<UiComponent>(Run("globalThis.view"));

            Assert.NotNull(view);
            Assert.Equal((100f, 50f), (view!.width, view.height));
            Assert.IsType<Picture>((view.GetChild("knob") as UiImage)!.texture!.nativeTexture);
            Assert.Equal(1, uploads);
        }
        finally
        {
            ImageAsset.Decoder = savedDecoder;
            GpuTextures.Uploader = savedUploader;
        }
    }
}

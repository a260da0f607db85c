/*
 * Runs UILoader against a package published in a PatchBed, tying the loaders' use of one key to
 * the asset manager's handle and to the texture upload. Delegates replace the image decoder and
 * the uploader, so the file's bytes are not parsed and each upload lands in a list. Disposing the
 * loaders one after the other then shows which of them frees both.
 */
using Orvek.Client.Tests.Assets;
using Orvek.Engine.Content;
using Orvek.Engine.Rendering;
using Orvek.Engine.Ui;
using OrvekTS;

namespace Orvek.Client.Tests.Ui;

[Collection("Engine")]
public sealed class UILoaderAssetTests
{
    /// <summary>
    /// IsAlive turns false only through Dispose, so it tells whether the upload was released.
    /// </summary>
    private sealed class UploadedTexture : ITexture, IDisposable
    {
        public int Width => 1;
        public int Height => 1;
        public bool IsRenderTarget => false;
        public bool IsAlive { get; private set; } = true;
        public void Dispose() => IsAlive = false;
    }

    [Fact]
    public async Task Loaders_of_one_key_share_one_upload_and_the_last_one_releases_it_from_the_asset_manager()
    {
        await using var bed = await PatchBed.CreateAsync();
        bed.Write("pics/a.png", "png-a");
        bed.Publish("1.0.1");
        bed.StartPackage("1.0.1");
        var uploads = new List<UploadedTexture>();
        ImageAsset.Decoder = (_, _) => new ImageData(1, 1, new byte[4]);
        GpuTextures.Uploader = _ => { var t = new UploadedTexture(); uploads.Add(t); return t; };
        try
        {
            var first = new UILoader { url = "pics/a.png" };
            // The texture comes only after engine steps; waiting here lets the second loader start
            // with the key already loaded.
            bed.StepUntil(() => first.texture != null);
            var second = new UILoader { url = "pics/a.png" };
            bed.StepUntil(() => second.texture != null);

            Assert.Same(first.texture!.nativeTexture, second.texture!.nativeTexture);
            Assert.Single(uploads);

            first.Dispose();
            // The second loader still uses the key, so the handle and the upload must both
            // survive.
            Assert.NotNull(AssetsPackageMgr.Instance.GetHandleByKey("pics/a.png"));
            Assert.True(uploads[0].IsAlive);
            second.Dispose();
            Assert.Null(AssetsPackageMgr.Instance.GetHandleByKey("pics/a.png"));
            Assert.False(uploads[0].IsAlive);
        }
        finally
        {
        }
    }
}

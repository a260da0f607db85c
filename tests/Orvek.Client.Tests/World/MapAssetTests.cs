/*
 * Follows the map's tiles and small picture through the asset manager, to show that each texture
 * lives exactly as long as something shows it. PatchBed writes and publishes the files, and the
 * static decoder and uploader are replaced so that each upload lands in a list. The map then
 * loads, drops and reloads its tiles before clearing them, and the test counts which uploads are
 * still alive.
 */
using Orvek.Client.Tests.Assets;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;
using OrvekTS;

namespace Orvek.Client.Tests.World;

/// <summary>The map's pictures through the asset manager of a real package, with a fake decoder and uploader.</summary>
[Collection("Engine")]
public sealed class MapAssetTests
{
    /// <summary>
    /// Disposing only clears IsAlive, which is how the test sees that a picture was given back.
    /// </summary>
    private sealed class Upload : ITexture, IDisposable
    {
        public int Width => 2;
        public int Height => 2;
        public bool IsRenderTarget => false;
        public bool IsAlive { get; private set; } = true;
        public void Dispose() => IsAlive = false;
    }

    [Fact]
    public async Task Every_tile_load_is_given_back_once_and_a_shown_picture_stays_while_its_tile_stays()
    {
        await using var bed = await PatchBed.CreateAsync();
        bed.Write("Assets/AssetsPackage/map/InApkSmallMap/m1.jpg", "small");
        bed.Write("m1/0_0.jpg", "tile-a");
        bed.Write("m1/1_0.jpg", "tile-b");
        bed.Publish("1.0.1");
        bed.StartPackage("1.0.1");
        var uploads = new List<Upload>();
        ImageAsset.Decoder = (_, _) => new ImageData(2, 2, new byte[16]);
        GpuTextures.Uploader = _ => { var u = new Upload(); uploads.Add(u); return u; };
        var mosaic = new SceneObject("Game");
        var quad = new SceneObject("MosaicMap");
        quad.Transform.SetParent(mosaic.Transform, false);
        var mosaicRenderer = quad.AddComponent<MeshRenderer>();
        var template = MapBed.NewQuad("tile", null);
        template.SetActive(false);
        TilesPool.SetTilePrefab(template);
        var map = new SceneObject("map_layer").AddComponent<Map2D>();
        bed.Engine.Step();

        // 256 × 512 pixels make one column of two rows, so the tile files are named row first: 0_0
        // and 1_0.
        map.StartLoad("m1", MapBed.Description(256, 512));
        map.SetCameraView(MapBed.NewCamera(5f));
        // Away and back while both tiles load: the cancelled loads and the new ones share their keys.
        map.CallLateUpdate(new Vector3(-100f, 0f, 0f));
        map.CallLateUpdate(Vector3.zero);
        bed.StepUntil(() => mosaicRenderer.material.mainTexture is not null && MapTiles.Placed(map).All(MapTiles.Shown));
        // Gives the cancelled loads time to finish, so that their uploads are counted too.
        bed.StepFor(0.2);

        // One small picture, plus two tiles uploaded twice: once for the cancelled load and once
        // for the new one. The two dead uploads below are those of the cancelled loads.
        Assert.Equal(5, uploads.Count);
        var shown = MapTiles.Placed(map).Select(MapTiles.Picture).ToArray();
        Assert.All(shown, t => Assert.True(t!.IsAlive));
        Assert.Equal(2, uploads.Count(u => !u.IsAlive && u != mosaicRenderer.material.mainTexture));

        // Clearing gives back the tiles and their handles, but the small picture belongs to the
        // mosaic and keeps both texture and handle.
        map.ClearTitles();
        Assert.All(shown, t => Assert.False(t!.IsAlive));
        Assert.True(mosaicRenderer.material.mainTexture!.IsAlive);
        Assert.Null(AssetsPackageMgr.Instance.GetHandleByKey("m1/0_0.jpg"));
        Assert.NotNull(AssetsPackageMgr.Instance.GetHandleByKey("Assets/AssetsPackage/map/InApkSmallMap/m1.jpg"));
    }
}

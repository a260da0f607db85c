/*
 * Checks the two ways an encoded picture is turned into pixels: ImageCodec.Decode, which returns
 * managed RGBA bytes, and GpuTextures.Upload, which must reach a texture without calling
 * ImageAsset.Decoder. The source pictures are made in memory by the Png helper, so each expected
 * pixel is known. The upload test draws its second texture through a camera and reads the
 * screenshot, which also proves channel order and left-to-right order.
 */
using Orvek.Engine.Backend;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Material = Orvek.Engine.Rendering.Material;
using Vector3 = Orvek.Engine.Mathematics.Vector3;

namespace Orvek.Window.Tests;

[Collection("Window")]
public sealed class ImageCodecTests
{
    [Fact]
    public void Decodes_png_to_rgba_rows_top_first_and_refuses_garbage()
    {
        // The three colours sit where a mistake would show: red at the first pixel, blue beside
        // it, and half-transparent green at the last pixel, so swapped channels, flipped rows or
        // lost alpha each break a comparison.
        var png = Png(3, 2, new Color(0, 0, 255, 255), ((0, 0), new Color(255, 0, 0, 255)), ((2, 1), new Color(0, 255, 0, 128)));

        var decoded = ImageCodec.Decode(png, "png");

        Assert.Equal((3, 2), (decoded.Width, decoded.Height));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, decoded.Pixels[..4]);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, decoded.Pixels[4..8]);
        Assert.Equal(new byte[] { 0, 255, 0, 128 }, decoded.Pixels[^4..]);
        Assert.Throws<InvalidDataException>(() => ImageCodec.Decode("not a picture"u8.ToArray(), "png"));
    }

    [Fact]
    public void A_stored_picture_uploads_without_managed_pixels_and_draws_the_same_when_made_again_after_a_loss()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "screenshots", "picture-made-again.png");
        if (File.Exists(path)) File.Delete(path);
        using var runtime = new EngineRuntime(new EngineOptions { ConfigFolder = Path.Combine(Path.GetTempPath(), "orvek-window-tests") });
        using var host = new DesktopHost(runtime, new DesktopRunOptions { Width = 320, Height = 240, Frames = 3, ScreenshotPath = path });
        var managedDecodes = 0;
        var decoder = ImageAsset.Decoder!;
        // The wrapper still decodes, so an upload that goes through managed pixels would work but
        // leave a count above zero.
        ImageAsset.Decoder = (bytes, format) =>
        {
            managedDecodes++;
            return decoder(bytes, format);
        };

        // Left half red, right half green: a mirrored or unconverted upload shows.
        var picture = new ImageAsset("halves", Png(2, 1, new Color(255, 0, 0, 255), ((1, 0), new Color(0, 255, 0, 255))), "png");
        var first = GpuTextures.Upload(picture);
        Assert.Equal((2, 1), (first.Width, first.Height));
        ((IDisposable)first).Dispose();
        Assert.False(first.IsAlive);

        // Uploading the same asset after its first texture was disposed shows that the encoded
        // bytes are still there to build from.
        var again = GpuTextures.Upload(picture);
        SceneFixtures.OrthographicMainCamera(Orvek.Engine.Mathematics.Color.black, orthographicSize: 1);
        var quad = SceneFixtures.Quad("Quad", new Material("Unlit/Texture") { mainTexture = again }, new Vector3(0, 0, 0), Layers.Default);
        quad.Transform.LocalScale = new Vector3(2, 1, 1);
        host.Run();

        Assert.Equal(0, managedDecodes);
        var (width, height) = PngFile.Size(path);
        // The view is 2 units high, so one unit is height / 2 pixels and the centre of each half
        // of the quad lies height / 4 from the middle. At 320 by 240 that gives x 100 for red and
        // x 220 for green, both on row 120.
        PngFile.AssertNear(new Color(255, 0, 0, 255), PngFile.Pixel(path, (width / 2 - height / 4, height / 2)));
        PngFile.AssertNear(new Color(0, 255, 0, 255), PngFile.Pixel(path, (width / 2 + height / 4, height / 2)));
        Assert.Throws<InvalidDataException>(() => GpuTextures.Upload(new ImageAsset("broken", "not a picture"u8.ToArray(), "png")));
    }

    private static unsafe byte[] Png(int width, int height, Color fill, params ((int X, int Y) At, Color Color)[] pixels)
    {
        Image image = Raylib.GenImageColor(width, height, fill);
        foreach (var (at, color) in pixels) Raylib.ImageDrawPixel(ref image, at.X, at.Y, color);
        int size = 0;
        try
        {
            // The native call reads the extension as a C string, and ToArray on the literal drops
            // its terminator, so a zero byte is appended.
            fixed (byte* ext = ".png"u8.ToArray().Append((byte)0).ToArray())
            {
                byte* data = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
                // The bytes must be copied out before MemFree releases the native buffer.
                var png = new ReadOnlySpan<byte>(data, size).ToArray();
                Raylib.MemFree(data);
                return png;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

using Orvek.Engine.Backend;
using Raylib_cs;

namespace Orvek.Window.Tests;

[Collection("Window")]
public sealed class ImageCodecTests
{
    [Fact]
    public unsafe void Decodes_png_to_rgba_rows_top_first_and_refuses_garbage()
    {
        Image image = Raylib.GenImageColor(3, 2, new Color(0, 0, 255, 255));
        Raylib.ImageDrawPixel(ref image, 0, 0, new Color(255, 0, 0, 255));
        Raylib.ImageDrawPixel(ref image, 2, 1, new Color(0, 255, 0, 128));
        int size = 0;
        byte[] png;
        fixed (byte* ext = ".png"u8.ToArray().Append((byte)0).ToArray())
        {
            byte* data = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
            png = new ReadOnlySpan<byte>(data, size).ToArray();
            Raylib.MemFree(data);
        }

        Raylib.UnloadImage(image);

        var decoded = ImageCodec.Decode(png, "png");

        Assert.Equal((3, 2), (decoded.Width, decoded.Height));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, decoded.Pixels[..4]);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, decoded.Pixels[4..8]);
        Assert.Equal(new byte[] { 0, 255, 0, 128 }, decoded.Pixels[^4..]);
        Assert.Throws<InvalidDataException>(() => ImageCodec.Decode("not a picture"u8.ToArray(), "png"));
    }
}

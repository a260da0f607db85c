using Raylib_cs;

namespace Orvek.Window.Tests;

/// <summary>Reads back what a run wrote, the way a person looking at the file would see it.</summary>
internal static class PngFile
{
    public static (int Width, int Height) Size(string path)
    {
        var header = new byte[24];
        using (var stream = File.OpenRead(path)) stream.ReadExactly(header);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, header[..4]);
        int width = header[16] << 24 | header[17] << 16 | header[18] << 8 | header[19];
        int height = header[20] << 24 | header[21] << 16 | header[22] << 8 | header[23];
        return (width, height);
    }

    /// <summary>Counts pixels inside <paramref name="area"/> that differ from <paramref name="background"/>.</summary>
    public static int CountNotBackground(string path, Color background, Rectangle area)
    {
        Image image = Raylib.LoadImage(path);
        try
        {
            int count = 0;
            int x1 = (int)Math.Min(area.X + area.Width, image.Width);
            int y1 = (int)Math.Min(area.Y + area.Height, image.Height);
            for (int y = (int)area.Y; y < y1; y++)
            {
                for (int x = (int)area.X; x < x1; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B) > 48) count++;
                }
            }

            return count;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The colour of one pixel, read as opaque.</summary>
    public static Color Pixel(string path, (int X, int Y) pixel)
    {
        Image image = Raylib.LoadImage(path);
        try
        {
            var c = Raylib.GetImageColor(image, pixel.X, pixel.Y);
            return new Color(c.R, c.G, c.B, (byte)255);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Filtering and the software rasteriser may move a channel by a few steps.</summary>
    public static void AssertNear(Color expected, Color actual) =>
        Assert.True(Math.Abs(expected.R - actual.R) + Math.Abs(expected.G - actual.G) + Math.Abs(expected.B - actual.B) <= 24,
            $"expected {expected}, got {actual}");
}

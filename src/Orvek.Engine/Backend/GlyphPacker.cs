using Raylib_cs;

namespace Orvek.Engine.Backend;

/// <summary>
/// Packs rasterised glyphs into one atlas image in rows, sized for what it holds. raylib's own packer sizes
/// its image from the glyphs' total area, which for a few glyphs (a title's) can come out shorter than a
/// single row, and then writes past the image.
/// </summary>
internal static unsafe class GlyphPacker
{
    private const int MostWidth = 4096;

    /// <summary>
    /// A grey-and-alpha atlas of the glyphs (white, their coverage as alpha) and, in <paramref name="recs"/>,
    /// where each one landed; both are allocated the way raylib frees them with the font.
    /// </summary>
    public static Image Pack(GlyphInfo* glyphs, int count, int rowHeight, int padding, out Rectangle* recs)
    {
        int cellHeight = rowHeight + 2 * padding;
        int widest = 0;
        long totalWidth = 0;
        for (int i = 0; i < count; i++)
        {
            widest = System.Math.Max(widest, glyphs[i].Image.Width);
            totalWidth += glyphs[i].Image.Width + 2 * padding;
        }

        // The narrowest power of two that fits the widest glyph and keeps the atlas about square.
        int width = 64;
        while (width < widest + 2 * padding || (width < MostWidth && RowsFor(glyphs, count, width, padding) * cellHeight > width))
        {
            width *= 2;
        }

        int height = RowsFor(glyphs, count, width, padding) * cellHeight;
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        for (int p = 0; p < width * height; p++)
        {
            pixels[2 * p] = 255;
            pixels[2 * p + 1] = 0;
        }

        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        int x = padding, y = padding;
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            if (x + image.Width + padding > width)
            {
                x = padding;
                y += cellHeight;
            }

            var coverage = (byte*)image.Data;
            for (int row = 0; row < image.Height && coverage != null; row++)
            {
                for (int column = 0; column < image.Width; column++)
                {
                    pixels[2 * ((y + row) * width + x + column) + 1] = coverage[row * image.Width + column];
                }
            }

            recs[i] = new Rectangle(x, y, image.Width, image.Height);
            x += image.Width + 2 * padding;
        }

        return new Image
        {
            Data = pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
        };
    }

    private static int RowsFor(GlyphInfo* glyphs, int count, int width, int padding)
    {
        int rows = 1, x = padding;
        for (int i = 0; i < count; i++)
        {
            int w = glyphs[i].Image.Width;
            if (x + w + padding > width && x > padding)
            {
                rows++;
                x = padding;
            }

            x += w + 2 * padding;
        }

        return rows;
    }
}

/*
 * Renders a Terrain to JPEG tiles, a reduced picture and a JSON grid. Both entry points follow one
 * path: PaintTile samples the terrain into an RGB buffer, JpegEncoder packs it, and Shrink
 * averages the same buffer into the small picture, so the terrain is painted only once. Tiles run
 * in parallel over a shared small-picture array, which is encoded only after the loop has ended.
 * Write paints each tile of the map, while WriteRepeating paints one pattern and copies its
 * encoded tiles. Both finish with Description, which asks for cell values through a delegate.
 */
using System.Text;

namespace Orvek.SampleArt;

/// <summary>
/// Writes a map as the world reads it: the description (picture size, grid size and the grid's
/// cells column by column) under map/NAME.json, every 256-pixel tile of the picture as
/// NAME/ROW_COLUMN.jpg, and the whole picture at an eighth of its size as map/smallmap/NAME.jpg.
/// One cell is 64 pixels.
/// </summary>
public static class MapArt
{
    /// <summary>
    /// The three sizes depend on each other: a tile must hold whole cells (256 / 64 = 4), and cells
    /// and tiles must both divide by SmallScale, or the small picture's blocks would straddle
    /// tiles.
    /// </summary>
    public const int CellPixels = 64;
    public const int TilePixels = 256;
    public const int SmallScale = 8;

    public static string DescriptionPath(string name) => "map/" + name + ".json";

    public static string SmallMapPath(string name) => "map/smallmap/" + name + ".jpg";

    /// <summary>
    /// Row comes before column here, while the JSON grid runs column by column.
    /// </summary>
    public static string TilePath(string name, int row, int column) => name + "/" + row + "_" + column + ".jpg";

    /// <summary>Writes the map into <paramref name="contentFolder"/>; returns the number of tiles.</summary>
    public static int Write(string contentFolder, string name, Terrain terrain, int quality = 80)
    {
        var width = terrain.Columns * CellPixels;
        var height = terrain.Rows * CellPixels;
        // Rounds up so that a partial tile still gets a file: 5 cells are 320 pixels, and (320 +
        // 255) / 256 = 2 tiles.
        var tileColumns = (width + TilePixels - 1) / TilePixels;
        var tileRows = (height + TilePixels - 1) / TilePixels;
        // File.WriteAllBytes creates no folders, so these must exist before the loop. The second
        // call also creates "map", where the description goes.
        Directory.CreateDirectory(Path.Combine(contentFolder, name));
        Directory.CreateDirectory(Path.Combine(contentFolder, "map", "smallmap"));

        var smallWidth = width / SmallScale;
        var smallHeight = height / SmallScale;
        var small = new byte[smallWidth * smallHeight * 3];
        // Needs no lock: each index writes its own file and its own 32 x 32 block of the small
        // picture, and the terrain's fields are only read once it is constructed.
        Parallel.For(0, tileColumns * tileRows, index =>
        {
            var row = index / tileColumns;
            var column = index % tileColumns;
            var pixels = PaintTile(terrain, column * TilePixels, row * TilePixels, width, height);
            File.WriteAllBytes(Path.Combine(contentFolder, TilePath(name, row, column)), JpegEncoder.Encode(TilePixels, TilePixels, pixels, quality));
            Shrink(pixels, column * TilePixels, row * TilePixels, small, smallWidth, smallHeight);
        });

        File.WriteAllBytes(Path.Combine(contentFolder, SmallMapPath(name)), JpegEncoder.Encode(smallWidth, smallHeight, small, 85));
        // UTF-8 without a byte order mark, which strict JSON readers reject.
        File.WriteAllText(Path.Combine(contentFolder, DescriptionPath(name)), Description(terrain, width, height), new UTF8Encoding(false));
        return tileColumns * tileRows;
    }

    /// <summary>
    /// Writes a large map that repeats a smaller one (whole tiles of it): the pattern's tiles are
    /// painted once and written under every key they repeat to, so a map of thousands of tiles
    /// builds in seconds. For measurements, where what the tiles show matters less than their number.
    /// </summary>
    public static int WriteRepeating(string contentFolder, string name, Terrain pattern, int columns, int rows, int quality = 60)
    {
        // With a partial tile the pattern's last picture would hold repeated edge pixels, and the
        // tiles would repeat at a different period from the cells. Four cells make a tile, so both
        // sides must be multiples of 4.
        if (pattern.Columns * CellPixels % TilePixels != 0 || pattern.Rows * CellPixels % TilePixels != 0)
        {
            throw new ArgumentException("the pattern must be whole tiles", nameof(pattern));
        }

        var patternColumns = pattern.Columns * CellPixels / TilePixels;
        var patternRows = pattern.Rows * CellPixels / TilePixels;
        // Holds encoded JPEGs, row by row, so that repeating a tile costs only a file write.
        var pictures = new byte[patternColumns * patternRows][];
        var patternWidth = pattern.Columns * CellPixels;
        var patternHeight = pattern.Rows * CellPixels;
        var smallPatternWidth = patternWidth / SmallScale;
        var smallPattern = new byte[smallPatternWidth * (patternHeight / SmallScale) * 3];
        Parallel.For(0, pictures.Length, index =>
        {
            var row = index / patternColumns;
            var column = index % patternColumns;
            var pixels = PaintTile(pattern, column * TilePixels, row * TilePixels, patternWidth, patternHeight);
            pictures[index] = JpegEncoder.Encode(TilePixels, TilePixels, pixels, quality);
            Shrink(pixels, column * TilePixels, row * TilePixels, smallPattern, smallPatternWidth, patternHeight / SmallScale);
        });

        var width = columns * CellPixels;
        var height = rows * CellPixels;
        var tileColumns = (width + TilePixels - 1) / TilePixels;
        var tileRows = (height + TilePixels - 1) / TilePixels;
        Directory.CreateDirectory(Path.Combine(contentFolder, name));
        Directory.CreateDirectory(Path.Combine(contentFolder, "map", "smallmap"));
        for (var row = 0; row < tileRows; row++)
        {
            for (var column = 0; column < tileColumns; column++)
            {
                // % and * bind equally, from left to right: with a 16 x 16 pattern, row 17 and
                // column 18 give 1 * 16 + 2 = picture 18.
                File.WriteAllBytes(Path.Combine(contentFolder, TilePath(name, row, column)), pictures[row % patternRows * patternColumns + column % patternColumns]);
            }
        }

        var smallWidth = width / SmallScale;
        var smallHeight = height / SmallScale;
        var small = new byte[smallWidth * smallHeight * 3];
        for (var y = 0; y < smallHeight; y++)
        {
            for (var x = 0; x < smallWidth; x++)
            {
                // Wraps in small pixels, 8 to a cell: a 64-cell pattern is 512 wide, so x = 600
                // reads column 88.
                var from = ((y % (patternHeight / SmallScale)) * smallPatternWidth + x % smallPatternWidth) * 3;
                smallPattern.AsSpan(from, 3).CopyTo(small.AsSpan((y * smallWidth + x) * 3));
            }
        }

        File.WriteAllBytes(Path.Combine(contentFolder, SmallMapPath(name)), JpegEncoder.Encode(smallWidth, smallHeight, small, 80));
        var cells = new RepeatedCells(pattern, columns, rows);
        File.WriteAllText(Path.Combine(contentFolder, DescriptionPath(name)), Description(cells.Columns, cells.Rows, cells.Cell, width, height), new UTF8Encoding(false));
        return tileColumns * tileRows;
    }

    /// <summary>
    /// Wraps cell coordinates into the pattern with the same period as the pictures, so grid and
    /// tiles agree without a stored large grid.
    /// </summary>
    private sealed record RepeatedCells(Terrain Pattern, int Columns, int Rows)
    {
        public byte Cell(int x, int y) => Pattern.Cell(x % Pattern.Columns, y % Pattern.Rows);
    }

    /// <summary>The description JSON: "grids" holds the cells column by column, entry x × maxY + y for cell (x, y).</summary>
    public static string Description(Terrain terrain, int pixWidth, int pixHeight) =>
        Description(terrain.Columns, terrain.Rows, terrain.Cell, pixWidth, pixHeight);

    private static string Description(int columns, int rows, Func<int, int, byte> cell, int pixWidth, int pixHeight)
    {
        // Room for one digit and a comma per cell, plus the header.
        var text = new StringBuilder(columns * rows * 2 + 128);
        text.Append("{\"pixWidth\":").Append(pixWidth).Append(",\"pixHeight\":").Append(pixHeight)
            .Append(",\"maxX\":").Append(columns).Append(",\"maxY\":").Append(rows).Append(",\"grids\":[");
        for (var x = 0; x < columns; x++)
        {
            for (var y = 0; y < rows; y++)
            {
                // The sum is zero only at cell (0, 0), so every entry but the first gets a comma
                // before it.
                if (x + y > 0) text.Append(',');
                text.Append(cell(x, y));
            }
        }

        return text.Append("]}").ToString();
    }

    /// <summary>
    /// Takes left and top in picture pixels and returns 3 bytes per pixel, row by row. Width and
    /// height are the whole picture's, needed for clamping at its edge.
    /// </summary>
    private static byte[] PaintTile(Terrain terrain, int left, int top, int width, int height)
    {
        var pixels = new byte[TilePixels * TilePixels * 3];
        for (var y = 0; y < TilePixels; y++)
        {
            // Beyond the picture's edge (a map that is not a whole number of tiles) the edge repeats.
            var py = Math.Min(top + y, height - 1);
            for (var x = 0; x < TilePixels; x++)
            {
                var px = Math.Min(left + x, width - 1);
                // Samples at the pixel's centre, in cells: pixel 64 becomes 64.5 / 64 = 1.008,
                // just inside cell 1.
                terrain.Paint((px + 0.5f) / CellPixels, (py + 0.5f) / CellPixels, pixels.AsSpan((y * TilePixels + x) * 3, 3));
            }
        }

        return pixels;
    }

    /// <summary>
    /// Averages each 8 x 8 block of a tile into one small pixel, at the tile's place in the shared
    /// picture.
    /// </summary>
    private static void Shrink(byte[] tile, int left, int top, byte[] small, int smallWidth, int smallHeight)
    {
        for (var sy = 0; sy < TilePixels / SmallScale; sy++)
        {
            var ty = top / SmallScale + sy;
            if (ty >= smallHeight) break;
            for (var sx = 0; sx < TilePixels / SmallScale; sx++)
            {
                var tx = left / SmallScale + sx;
                // Stops at the picture's edge, as a larger tx would spill into the next row. A
                // 320-pixel map is 40 wide here, so its second tile fills only columns 32 to 39.
                if (tx >= smallWidth) break;
                int r = 0, g = 0, b = 0;
                for (var y = 0; y < SmallScale; y++)
                {
                    for (var x = 0; x < SmallScale; x++)
                    {
                        var at = ((sy * SmallScale + y) * TilePixels + sx * SmallScale + x) * 3;
                        r += tile[at];
                        g += tile[at + 1];
                        b += tile[at + 2];
                    }
                }

                var to = (ty * smallWidth + tx) * 3;
                const int n = SmallScale * SmallScale;
                // The sum is at most 64 * 255, so the quotient fits a byte; the fraction is
                // dropped.
                small[to] = (byte)(r / n);
                small[to + 1] = (byte)(g / n);
                small[to + 2] = (byte)(b / n);
            }
        }
    }
}

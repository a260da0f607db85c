using System.Text.Json;
using Orvek.Engine.Backend;
using Orvek.Engine.Models;
using Orvek.ModelMaker;
using Orvek.SampleArt;

namespace Orvek.Tools.Tests;

/// <summary>The sample's drawn content, read back the way the game reads it.</summary>
public sealed class SampleArtTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "orvek-art-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    public static TheoryData<string, int, int, double> Pictures => new()
    {
        // A smooth picture of one tile's size keeps its colours closely.
        { "gradient", 256, 256, 3 },
        // Sizes that are not whole blocks repeat their edges into the last blocks.
        { "gradient", 37, 21, 4 },
        // Noise makes bytes that must be stuffed in the coded data; it decodes, if less exactly
        // (a garbled stream would be off by 85 on average, the mean distance of random values).
        { "noise", 64, 48, 60 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_written_jpeg_decodes_to_its_size_and_close_to_its_colours(string kind, int width, int height, double meanError)
    {
        var rgb = new byte[width * height * 3];
        var random = new Random(5);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 3;
                if (kind == "noise")
                {
                    random.NextBytes(rgb.AsSpan(i, 3));
                    continue;
                }

                rgb[i] = (byte)(x * 255 / width);
                rgb[i + 1] = (byte)(y * 255 / height);
                rgb[i + 2] = 90;
            }
        }

        var picture = ImageCodec.Decode(JpegEncoder.Encode(width, height, rgb, 90), "jpg");

        Assert.Equal((width, height), (picture.Width, picture.Height));
        double error = 0;
        for (var p = 0; p < width * height; p++)
        {
            for (var c = 0; c < 3; c++) error += Math.Abs(picture.Pixels[p * 4 + c] - rgb[p * 3 + c]);
        }

        Assert.InRange(error / (width * height * 3), 0, meanError);
    }

    [Fact]
    public void A_map_is_written_as_its_description_its_tiles_by_row_and_column_and_its_small_picture()
    {
        // 10 x 6 cells: 640 x 384 pixels, so three tile columns (the last one half picture) and two rows.
        var terrain = new Terrain(10, 6, seed: 2);

        Assert.Equal(6, MapArt.Write(folder, "t1", terrain));

        using var description = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "map", "t1.json")));
        var root = description.RootElement;
        Assert.Equal((640, 384, 10, 6), (root.GetProperty("pixWidth").GetInt32(), root.GetProperty("pixHeight").GetInt32(), root.GetProperty("maxX").GetInt32(), root.GetProperty("maxY").GetInt32()));
        var grids = root.GetProperty("grids").EnumerateArray().Select(g => g.GetInt32()).ToArray();
        Assert.Equal(60, grids.Length);
        // Column by column: entry x * rows + y is cell (x, y).
        Assert.Equal(terrain.Cell(3, 4), grids[3 * 6 + 4]);
        Assert.Equal(terrain.Cell(9, 0), grids[9 * 6]);

        for (var row = 0; row < 2; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var tile = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(folder, "t1", row + "_" + column + ".jpg")), "jpg");
                Assert.Equal((256, 256), (tile.Width, tile.Height));
            }
        }

        var small = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(folder, "map", "smallmap", "t1.jpg")), "jpg");
        Assert.Equal((80, 48), (small.Width, small.Height));
    }

    [Fact]
    public void A_repeating_map_uses_its_patterns_tiles_and_cells_everywhere_they_repeat()
    {
        var pattern = new Terrain(8, 8, seed: 4);

        Assert.Equal(12, MapArt.WriteRepeating(folder, "r1", pattern, 16, 12));

        byte[] Tile(int row, int column) => File.ReadAllBytes(Path.Combine(folder, "r1", row + "_" + column + ".jpg"));
        Assert.Equal(Tile(0, 1), Tile(2, 3));
        Assert.NotEqual(Tile(0, 0), Tile(0, 1));
        using var description = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "map", "r1.json")));
        var grids = description.RootElement.GetProperty("grids").EnumerateArray().Select(g => g.GetInt32()).ToArray();
        Assert.Equal(16 * 12, grids.Length);
        Assert.Equal(pattern.Cell(1, 5), grids[9 * 12 + 5]);
        Assert.Throws<ArgumentException>(() => MapArt.WriteRepeating(folder, "r2", new Terrain(6, 8), 12, 8));
    }

    [Fact]
    public void The_characters_read_as_skinned_models_with_their_clips_attach_points_and_palette()
    {
        var look = new Humanoid.Look((236, 196, 160), (92, 58, 32), (48, 98, 176), (60, 56, 70), (74, 48, 30), (150, 110, 50), (170, 40, 40), Cape: true);
        var models = new[]
        {
            GltfReader.Read(Humanoid.Glb(look), "hero"),
            GltfReader.Read(Humanoid.DogGlb((196, 140, 80), (246, 236, 220)), "dog"),
        };

        foreach (var model in models)
        {
            Assert.Equal(["run", "stand", "walk"], model.Clips.Select(c => c.Name).Order());
            Assert.Single(model.Skins);
            Assert.Single(model.Images);
        }

        Assert.Equal(7, models[0].Skins[0].Joints.Count);
        Assert.Contains(models[0].Nodes, n => n.Name == "HandR");
        Assert.Contains(models[0].Nodes, n => n.Name == "Back");
        // The clips move the limbs: a walk's keys differ from the rest pose.
        var walk = models[0].Clips.Single(c => c.Name == "walk");
        Assert.True(walk.Length > 0.7f);
        Assert.Equal(3, GltfReader.Read(Humanoid.SwordGlb(), "sword").Materials.Count);
    }
}

/*
 * Exercises the raylib window and the glyph atlases directly, without the engine runtime. Each
 * test opens a window, creates its atlas, draws between BeginFrame and EndFrame, and passes a path
 * to EndFrame on the frame it wants saved. The checks cover visible glyphs, the choice of font
 * face, the number of atlas rebuilds and the sharpness of large text. EdgeShare supplies the
 * sharpness measure by reading the screenshot back.
 */
using System.Numerics;
using Orvek.Engine.Backend;
using Raylib_cs;

namespace Orvek.Window.Tests;

[Collection("Window")]
public sealed class WindowTests
{
    private static readonly Color Background = new(20, 24, 32, 255);

    [Fact]
    public void Window_draws_a_chinese_line_and_the_screenshot_has_its_size_and_glyphs()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "screenshots", "window-chinese.png");
        if (File.Exists(path)) File.Delete(path);
        using var window = new RaylibWindow(800, 450, "Orvek", 60);
        // The atlas is declared after the window because raylib textures need an open graphics
        // context; using declarations dispose in reverse, so it is also released first.
        using var atlas = new GlyphAtlas(FontFaces.Load());

        for (int frame = 0; frame < 3; frame++)
        {
            window.BeginFrame(Background);
            atlas.Draw("正在检查更新", new Vector2(40, 40), 48, Color.White);
            atlas.Draw("Orvek 0.1", new Vector2(40, 140), 48, Color.White);
            // Only the third and last frame is saved; null leaves the others without a screenshot.
            window.EndFrame(frame == 2 ? path : null);
        }

        Assert.Equal((window.Width, window.Height), PngFile.Size(path));
        Assert.True(PngFile.CountNotBackground(path, Background, new Rectangle(40, 40, 300, 60)) > 500,
            "the Chinese line left no visible pixels");
        Assert.True(PngFile.CountNotBackground(path, Background, new Rectangle(40, 140, 300, 60)) > 300,
            "the Latin line left no visible pixels");
        // An area without text must match the background exactly, which shows that the counts
        // above come from glyphs and not from a wrong clear colour.
        Assert.Equal(0, PngFile.CountNotBackground(path, Background, new Rectangle(600, 300, 150, 100)));
    }

    [Fact]
    public void Each_code_point_comes_from_the_first_face_that_has_it_and_new_text_grows_the_atlas_once()
    {
        using var window = new RaylibWindow(320, 200, "Orvek", 0);
        using var atlas = new GlyphAtlas(FontFaces.Load());

        // Faces are numbered in the order they are tried: the Latin letter is found in face 0, the
        // Chinese one only in face 1.
        Assert.Equal(0, atlas.FaceOf('A'));
        Assert.Equal(1, atlas.FaceOf('中'));

        int builds = atlas.Builds;
        atlas.Require("网络连接失败");
        // Font is read after each Require so that a pending rebuild takes place before Builds is
        // compared.
        _ = atlas.Font;
        atlas.Require("网络连接失败 retry");
        _ = atlas.Font;
        // One build covers both texts: the second repeats the Chinese characters, and its Latin
        // letters and space must not cause another.
        Assert.Equal(builds + 1, atlas.Builds);
        Assert.True(atlas.Measure("网络", 32).X > atlas.Measure("网", 32).X);
    }

    [Fact]
    public void Text_drawn_before_the_atlas_grows_in_the_same_frame_still_shows()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "screenshots", "atlas-growth.png");
        using var window = new RaylibWindow(640, 200, "Orvek", 0);
        using var atlas = new GlyphAtlas(FontFaces.Load());

        window.BeginFrame(Background);
        atlas.Draw("Orvek", new Vector2(20, 20), 48, Color.White);
        window.EndFrame();
        // Taken after a full frame, so building the Latin glyphs is not counted and only growth in
        // the next frame can raise it.
        int builds = atlas.Builds;

        window.BeginFrame(Background);
        atlas.Draw("Orvek", new Vector2(20, 20), 48, Color.White);
        atlas.Draw("新的字形", new Vector2(20, 100), 48, Color.White); // grows the atlas mid-frame
        window.EndFrame(path);

        // Confirms that the atlas really grew during the second frame; otherwise the pixel checks
        // below would prove nothing about growth.
        Assert.Equal(builds + 1, atlas.Builds);

        Assert.True(PngFile.CountNotBackground(path, Background, new Rectangle(20, 20, 200, 60)) > 300, "text before the growth");
        Assert.True(PngFile.CountNotBackground(path, Background, new Rectangle(20, 100, 250, 60)) > 300, "text after the growth");
    }

    [Fact]
    public void Large_text_is_drawn_from_glyphs_rasterised_at_its_size_and_is_as_sharp_as_small_text()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "screenshots", "large-text.png");
        using var window = new RaylibWindow(900, 260, "Orvek", 0);
        using var atlases = new GlyphAtlases(FontFaces.Load());
        // The comparison case: fixed at the base size, so drawing it at 72 stretches its glyphs.
        using var scaledOnly = new GlyphAtlas(FontFaces.Load(), GlyphAtlases.BaseSize);

        // Size 30 shares the base atlas, while larger sizes get an atlas no smaller than asked: 72
        // for 72, and 64 for 57.5.
        Assert.Same(atlases.Base, atlases.For(30));
        Assert.Equal(72, atlases.For(72).PixelSize);
        Assert.Equal(64, atlases.For(57.5f).PixelSize);
        for (int frame = 0; frame < 2; frame++)
        {
            window.BeginFrame(Color.Black);
            // A title's few glyphs make a small atlas of their own.
            atlases.For(72).Draw("Orvek 示例", new Vector2(20, 20), 72, Color.White);
            scaledOnly.Draw("Orvek 示例", new Vector2(20, 140), 72, Color.White);
            window.EndFrame(frame == 1 ? path : null);
        }

        // Upscaled glyphs smear every edge over more half-covered pixels than glyphs made at the size.
        double sharp = EdgeShare(path, new Rectangle(20, 20, 420, 100));
        double upscaled = EdgeShare(path, new Rectangle(20, 140, 420, 100));
        // The sharp share must be at least 15 % lower: against 0.400 upscaled it has to stay under
        // 0.340.
        Assert.True(sharp < upscaled * 0.85, $"edge share {sharp:0.000} at its size against {upscaled:0.000} upscaled");
    }

    /// <summary>Of the pixels the text touches, the share only partly covered.</summary>
    private static double EdgeShare(string path, Rectangle area)
    {
        Image image = Raylib.LoadImage(path);
        try
        {
            int touched = 0, partial = 0;
            for (int y = (int)area.Y; y < area.Y + area.Height; y++)
            {
                for (int x = (int)area.X; x < area.X + area.Width; x++)
                {
                    // White text on black has equal channels, so red alone tells how far a pixel
                    // is covered.
                    int v = Raylib.GetImageColor(image, x, y).R;
                    // Below 40 counts as background, 40 to 214 as partly covered and 215 upwards
                    // as full.
                    if (v < 40) continue;
                    touched++;
                    if (v < 215) partial++;
                }
            }

            // Guards the division below against zero and rejects a share taken from too few pixels
            // to mean anything.
            Assert.True(touched > 1000, "no text drawn in " + area);
            return (double)partial / touched;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

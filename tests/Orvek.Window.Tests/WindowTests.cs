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
        using var atlas = new GlyphAtlas(FontFaces.Load());

        for (int frame = 0; frame < 3; frame++)
        {
            window.BeginFrame(Background);
            atlas.Draw("正在检查更新", new Vector2(40, 40), 48, Color.White);
            atlas.Draw("Orvek 0.1", new Vector2(40, 140), 48, Color.White);
            window.EndFrame(frame == 2 ? path : null);
        }

        Assert.Equal((window.Width, window.Height), PngFile.Size(path));
        Assert.True(PngFile.CountNotBackground(path, Background, new Rectangle(40, 40, 300, 60)) > 500,
            "the Chinese line left no visible pixels");
        Assert.True(PngFile.CountNotBackground(path, Background, new Rectangle(40, 140, 300, 60)) > 300,
            "the Latin line left no visible pixels");
        Assert.Equal(0, PngFile.CountNotBackground(path, Background, new Rectangle(600, 300, 150, 100)));
    }

    [Fact]
    public void Each_code_point_comes_from_the_first_face_that_has_it_and_new_text_grows_the_atlas_once()
    {
        using var window = new RaylibWindow(320, 200, "Orvek", 0);
        using var atlas = new GlyphAtlas(FontFaces.Load());

        Assert.Equal(0, atlas.FaceOf('A'));
        Assert.Equal(1, atlas.FaceOf('中'));

        int builds = atlas.Builds;
        atlas.Require("网络连接失败");
        _ = atlas.Font;
        atlas.Require("网络连接失败 retry");
        _ = atlas.Font;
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
        int builds = atlas.Builds;

        window.BeginFrame(Background);
        atlas.Draw("Orvek", new Vector2(20, 20), 48, Color.White);
        atlas.Draw("新的字形", new Vector2(20, 100), 48, Color.White); // grows the atlas mid-frame
        window.EndFrame(path);

        Assert.Equal(builds + 1, atlas.Builds);

        Assert.True(PngFile.CountNotBackground(path, Background, new Rectangle(20, 20, 200, 60)) > 300, "text before the growth");
        Assert.True(PngFile.CountNotBackground(path, Background, new Rectangle(20, 100, 250, 60)) > 300, "text after the growth");
    }
}

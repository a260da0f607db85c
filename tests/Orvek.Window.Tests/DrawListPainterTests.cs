/*
 * Paints a hand-built DrawList through RaylibRenderer into a real window, captures the result and
 * probes single pixels of the file to prove that each entry landed in its place. Every shape has
 * its own area of the 640 by 360 picture, so a failed probe points at one feature. A second test
 * compares the text measurer with the renderer's own measurement, because layout and drawing must
 * agree on widths. Lit is the pixel probe for the first test.
 */
using System.Numerics;
using Orvek.Engine.Backend;
using Orvek.Engine.Rendering;
using Raylib_cs;
using UiBlend = Orvek.Engine.Rendering.BlendMode;

namespace Orvek.Window.Tests;

[Collection("Window")]
public sealed class DrawListPainterTests
{
    private static readonly Color Background = new(0, 0, 0, 255);

    [Fact]
    public void Quads_text_clips_and_render_targets_land_where_the_draw_list_says()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "screenshots", "draw-list.png");
        using var window = new RaylibWindow(640, 360, "Orvek", 0);
        using var renderer = new RaylibRenderer(window, FontFaces.Load()) { ClearColour = new(0, 0, 0, 1) };
        var red = new byte[4 * 4 * 4];
        // Fills 16 opaque red texels, four bytes each in R, G, B, A order, 64 bytes in all.
        for (int i = 0; i < red.Length; i += 4) (red[i], red[i + 1], red[i + 2], red[i + 3]) = ((byte)255, (byte)0, (byte)0, (byte)255);
        using var texture = RaylibTexture.FromPixels(4, 4, red);
        using var target = RaylibTexture.CreateRenderTarget(64, 64);

        var list = new DrawList();
        var full = new Vector4(0, 0, 1, 1);
        list.AddQuad(Matrix3x2.CreateTranslation(10, 10), 50, 50, null, full, new DrawColor(0, 255, 0, 255), UiBlend.Normal);
        list.AddQuad(Matrix3x2.CreateTranslation(100, 10), 50, 50, texture, full, DrawColor.White, UiBlend.Normal);
        // Clipped: only the left 20 px of this 100 px wide quad may show.
        list.PushClip(new ClipRect(200, 0, 20, 100));
        // The quad spans x 200..300 but the clip ends at 220, so the probe at x 210 must be blue
        // and the one at x 250 must not.
        list.AddQuad(Matrix3x2.CreateTranslation(200, 10), 100, 50, null, full, new DrawColor(0, 0, 255, 255), UiBlend.Normal);
        list.PopClip();
        // Rotated a quarter turn about its top-left corner: it extends to the left of x = 400.
        list.AddQuad(Matrix3x2.CreateRotation(MathF.PI / 2) * Matrix3x2.CreateTranslation(400, 10), 50, 30, null, full, DrawColor.White, UiBlend.Normal);
        list.AddQuad(Matrix3x2.CreateTranslation(500, 10), 50, 50, target, full, DrawColor.White, UiBlend.Premultiplied);
        list.AddText(Matrix3x2.CreateTranslation(10, 200), "更新完成 100%", 0, 9, 40, false, DrawColor.White, 300, 48);

        // The top half of the render target is yellow; drawn right way up it must appear on top.
        target.BeginTarget();
        // The target's 64 rows are squeezed into 50 px at y 10..60, so yellow should cover y
        // 10..35 and black y 35..60; the probes at y 20 and y 50 tell the two apart.
        Raylib.ClearBackground(new Color(0, 0, 0, 255));
        Raylib.DrawRectangle(0, 0, 64, 32, new Color(255, 255, 0, 255));
        RaylibTexture.EndTarget();

        for (int frame = 0; frame < 2; frame++)
        {
            renderer.BeginFrame();
            renderer.Paint(list);
            // The capture is requested after Paint and before EndFrame, on the second of two
            // identical frames.
            if (frame == 1) renderer.CaptureThisFrame(path);
            renderer.EndFrame();
        }

        Assert.True(Lit(path, 30, 30, c => c.G > 200 && c.R < 50), "solid quad");
        Assert.True(Lit(path, 125, 30, c => c.R > 200 && c.G < 50), "textured quad");
        Assert.True(Lit(path, 210, 30, c => c.B > 200), "inside the clip");
        Assert.False(Lit(path, 250, 30, c => c.B > 200), "outside the clip");
        // The quarter turn sends (x, y) to (-y, x), so the 50 by 30 quad covers x 370..400 and y
        // 10..60 after the move.
        Assert.True(Lit(path, 385, 30, c => c.R > 200 && c.G > 200), "rotated quad left of its origin");
        Assert.False(Lit(path, 420, 30, c => c.R > 200), "nothing right of the rotated origin");
        Assert.True(Lit(path, 525, 20, c => c.R > 200 && c.G > 200 && c.B < 50), "render target top is up");
        Assert.True(Lit(path, 525, 50, c => c.R < 50 && c.G < 50), "render target bottom is down");
        Assert.True(PngFile.CountNotBackground(path, Background, new Rectangle(10, 200, 300, 48)) > 400, "text");
        Assert.Equal(0, renderer.Painter.Skipped);
    }

    [Fact]
    public void The_measurer_agrees_with_the_atlas_and_grows_with_the_text()
    {
        using var window = new RaylibWindow(320, 200, "Orvek", 0);
        using var renderer = new RaylibRenderer(window, FontFaces.Load());
        var measurer = renderer.TextMeasurer;

        float one = measurer.MeasureWidth("中", 32, false);
        float two = measurer.MeasureWidth("中中", 32, false);
        Assert.True(one > 20);
        // The last argument is a precision of one decimal place, which leaves room for float
        // rounding.
        Assert.Equal(2 * one, two, 1);
        Assert.Equal(renderer.MeasureText("Orvek", 32).X, measurer.MeasureWidth("Orvek", 32, false), 1);
        Assert.True(measurer.MeasureWidth("Orvek", 32, true) > measurer.MeasureWidth("Orvek", 32, false));
    }

    /// <summary>
    /// Loads the file afresh for each probe and frees the native image even when the test delegate
    /// throws.
    /// </summary>
    private static bool Lit(string path, int x, int y, Func<Color, bool> test)
    {
        Image image = Raylib.LoadImage(path);
        try
        {
            return test(Raylib.GetImageColor(image, x, y));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

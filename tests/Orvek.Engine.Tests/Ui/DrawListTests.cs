/*
 * Checks the flat list of draw commands that the stage builds from the tree of UI objects. Tests
 * arrange objects under the root, build the list and inspect each command's kind, transform, clip,
 * colour and content. Commands come out in tree order, with clip pushes and pops wrapped around
 * the children they affect. Changes to objects show up only after the list is built again.
 */
using System.Numerics;
using Orvek.Engine.Rendering;
using Orvek.Engine.Ui;

namespace Orvek.Engine.Tests.Ui;

public sealed class DrawListTests : UiTestBase
{
    /// <summary>
    /// Takes a point in the quad's own unscaled units to its place on the stage, so tests can check
    /// position, rotation and scale together.
    /// </summary>
    private static Vector2 Corner(in DrawCommand c, float x, float y) => Vector2.Transform(new Vector2(x, y), c.Transform);

    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Fact]
    public void Quad_transform_applies_position_pivot_rotation_scale_and_the_content_scale()
    {
        var panel = Add(Root, new UiComponent(), 100, 50, 200, 100);
        var image = Add(panel, new UiImage(), 10, 10, 50, 20);
        image.SetPivot(0.5f, 0.5f);
        image.rotation = 90; // clockwise on screen: y grows downward

        // The pivot lies at 100 + 10 + 25 = 135 and 50 + 10 + 10 = 70. A clockwise quarter turn
        // maps an offset (x, y) to (-y, x), so the top-left offset (-25, -10) becomes (10, -25)
        // and lands on (145, 45).
        var c = Build()[0];
        Assert.Equal((DrawCommandKind.Quad, 50f, 20f), (c.Kind, c.Width, c.Height));
        Near(new Vector2(135, 70), Corner(c, 25, 10)); // the pivot stays where it was
        Near(new Vector2(145, 45), Corner(c, 0, 0));   // top-left swings to the top-right
        Near(new Vector2(125, 95), Corner(c, 50, 20));

        image.rotation = 0;
        image.SetScale(2, 2);
        image.SetPivot(0, 0, asAnchor: true);
        Stage.inst.contentScaler.SetScaleWithScreenSize(1920, 1080, UIContentScaler.ScreenMatchMode.MatchWidthOrHeight);
        Stage.inst.SetSize(960, 540);
        c = Build()[0];
        // With the pivot at the top-left, the corner is (110, 60) times the 0.5 content scale. The
        // image's own scale of 2 cancels that factor, so the quad still covers 50 x 20 pixels.
        Near(new Vector2(55, 30), Corner(c, 0, 0));
        Near(new Vector2(105, 50), Corner(c, 50, 20));
    }

    [Fact]
    public void Clipping_components_push_their_screen_box_nested_clips_intersect_and_alpha_multiplies()
    {
        var outer = Add(Root, new UiComponent { clipChildren = true }, 100, 100, 300, 300);
        var inner = Add(outer, new UiComponent { clipChildren = true, alpha = 0.5f }, 200, 200, 300, 300);
        var image = Add(inner, new UiImage { alpha = 0.5f }, 0, 0, 10, 10);
        // Hidden and fully transparent images produce no command, so only one quad is expected.
        Add(inner, new UiImage { visible = false }, 0, 0, 10, 10);
        Add(inner, new UiImage { alpha = 0 }, 0, 0, 10, 10);

        var list = Build();
        Assert.Equal(new[] { DrawCommandKind.PushClip, DrawCommandKind.PushClip, DrawCommandKind.Quad, DrawCommandKind.PopClip, DrawCommandKind.PopClip },
            list.Commands.ToArray().Select(c => c.Kind));
        Assert.Equal(new ClipRect(100, 100, 300, 300), list[0].Clip);
        // The inner box covers 300 to 600 on both axes and the outer one ends at 400, which leaves
        // 100 x 100.
        Assert.Equal(new ClipRect(300, 300, 100, 100), list[1].Clip);
        Assert.Equal(new ClipRect(100, 100, 300, 300), list[3].Clip); // the pop restores the outer clip
        // Alpha multiplies down the tree: 0.5 * 0.5 * 255 = 63.75, rounded to 64.
        Assert.Equal(64, list[2].Color.A);
        Assert.NotNull(image);

        outer.rotation = 45; // a rotated clip clips to its screen-aligned bounding box
        var box = Build()[0].Clip;
        // A square turned by 45 degrees has a bounding box as wide as its diagonal, about 424.26.
        Assert.Equal(300 * MathF.Sqrt(2), box.Width, 2);
    }

    [Fact]
    public void Text_lines_are_placed_by_alignment_with_the_measurer()
    {
        // Fixed measurer: each glyph 0.5 x font size wide, lines 1.25 x font size apart.
        var text = Add(Root, new UiTextField { fontSize = 20, align = AlignType.Center, verticalAlign = VertAlignType.Middle }, 0, 0, 100, 100);
        // The carriage return and line feed count as one break, giving two lines and no empty one
        // between them.
        text.text = "ab\r\n下载进度";
        var list = Build();

        Assert.Equal(2, list.Count);
        Assert.Equal(("ab", 20f, 20f), (list[0].TextSpan.ToString(), list[0].Width, list[0].FontSize));
        Assert.Equal("下载进度", list[1].TextSpan.ToString());
        Near(new Vector2(40, 25), Corner(list[0], 0, 0));  // (100 - 20) / 2, (100 - 50) / 2
        Near(new Vector2(30, 50), Corner(list[1], 0, 0));

        var auto = new UiTextField { fontSize = 10, autoSize = true, text = "12345" };
        Assert.Equal((25f, 12.5f), (auto.width, auto.height));
        UiSettings.textMeasurer = new FixedAdvanceTextMeasurer(1f, 2f); // the window's measurer arrives later
        // Text measured earlier must be measured again once the measurer changes: five glyphs at 1
        // x 10 give 50, and the automatic size follows.
        Assert.Equal(50f, auto.textWidth);
        Assert.Equal((50f, 20f), (auto.width, auto.height));
    }

    [Fact]
    public void Loader_draws_render_textures_flagged_and_with_its_blend_mode_and_fill()
    {
        var rt = new FakeTexture(1280, 720, renderTarget: true);
        var loader = Add(Root, new UiContentLoader { fill = FillType.Scale }, 0, 0, 640, 640);
        loader.texture = new UiTexture(rt);
        loader.blendMode = BlendMode.Premultiplied;
        var model = new Orvek.Engine.Core.SceneObject("model");
        var part = new Orvek.Engine.Core.SceneObject("part") { Layer = Orvek.Engine.Core.Layers.Entity };
        part.Transform.SetParent(model.Transform, false);
        var holder = Add(Root, new UiSceneHolder(model), 10, 10, 0, 0);
        // Placing a model in the holder moves it and its child to the UI layer, replacing the
        // Entity layer set on the part.
        Assert.Equal((Orvek.Engine.Core.Layers.UI, Orvek.Engine.Core.Layers.UI), (model.Layer, part.Layer));

        var list = Build();
        var quad = list[0];
        Assert.Same(rt, quad.Texture);
        Assert.True(quad.Texture!.IsRenderTarget);
        Assert.Equal(BlendMode.Premultiplied, quad.Blend);
        // The fill keeps the proportions: the smaller ratio, 640 / 1280 = 0.5, gives 640 x 360,
        // centred vertically at (640 - 360) / 2 = 140.
        Assert.Equal((640f, 360f), (quad.Width, quad.Height));
        Near(new Vector2(0, 140), Corner(quad, 0, 0));
        Assert.Equal((DrawCommandKind.SceneObject, (object)model), (list[1].Kind, list[1].Target!));

        rt.IsAlive = false; // a released texture is not drawn, nor a destroyed target
        // The loader's quad is gone, so the model's command moves up to index 0.
        Assert.Equal(DrawCommandKind.SceneObject, Build()[0].Kind);
        Orvek.Engine.Core.SceneObject.DestroyImmediate(model);
        Assert.Equal(0, Build().Count);
        Assert.NotNull(holder);
    }

    [Fact]
    public void Switch_off_keeps_the_last_draw_list()
    {
        Add(Root, new UiImage(), 0, 0, 10, 10);
        var list = new DrawList();
        var ctx = new UiDrawContext(list);
        Assert.True(Stage.inst.BuildDrawList(ctx));
        Add(Root, new UiImage(), 0, 0, 10, 10);
        Stage.enableUpdate = false;
        // With updates off the build returns false and leaves the list alone. The second image
        // would have raised the count to 2 had the list been rebuilt.
        Assert.False(Stage.inst.BuildDrawList(ctx));
        Assert.Equal(1, list.Count);
    }
}

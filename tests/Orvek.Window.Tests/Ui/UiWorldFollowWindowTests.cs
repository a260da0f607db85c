/*
 * Checks UI widgets that follow targets in 3D: where they stand, how they shrink with distance and
 * whether nearer objects hide them. Follow builds a coloured widget and returns its target, Corner
 * turns a place on the widget into a world point, and the test's local Pixel projects that point
 * through the camera to a screenshot pixel. Expected positions thus come from the same camera that
 * drew the frame, and the colours are read after the host has run.
 */
using Orvek.Engine.Backend;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using Orvek.Engine.Ui;
using Color = Raylib_cs.Color;
using EngineColor = Orvek.Engine.Mathematics.Color;
using Material = Orvek.Engine.Rendering.Material;
using Vector3 = Orvek.Engine.Mathematics.Vector3;

namespace Orvek.Window.Tests.Ui;

[Collection("Window")]
public sealed class UiWorldFollowWindowTests
{
    private static readonly Color Red = new(255, 0, 0, 255);
    private static readonly Color Green = new(0, 255, 0, 255);
    private static readonly Color Blue = new(0, 0, 255, 255);
    private static readonly Color Black = new(0, 0, 0, 255);
    /// <summary>
    /// Expected where the cover hides the far widget's red square.
    /// </summary>
    private static readonly Color Grey = new(128, 128, 128, 255);

    [Fact]
    public void A_widget_sent_into_the_world_stands_at_its_target_shrinks_with_distance_and_hides_behind_nearer_things()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "screenshots", "ui-world-follow.png");
        if (File.Exists(path)) File.Delete(path);
        using var runtime = new EngineRuntime(new EngineOptions { ConfigFolder = Path.Combine(Path.GetTempPath(), "orvek-window-tests") });
        try
        {
            using var host = new DesktopHost(runtime, new DesktopRunOptions { Width = 480, Height = 320, Frames = 3, ScreenshotPath = path });
            // Built here and not by SceneFixtures, whose camera is orthographic: without
            // perspective, distance would not change a widget's size.
            var eye = new SceneObject("Main Camera") { Tag = SceneObject.MainCameraTag };
            eye.Transform.Position = new Vector3(0, 0, -10);
            var camera = eye.AddComponent<Camera>();
            camera.fieldOfView = 40;
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.backgroundColor = EngineColor.black;

            // From the camera at z -10 this target is 10 units deep and the next one 20, which
            // gives the two-to-one size ratio.
            var near = Follow(new Vector3(-2, 0.5f, 0));
            var far = Follow(new Vector3(0.5f, 0.5f, 10));
            // Half-way to the far widget's red corner, nearer than it: drawn over it.
            var cover = SceneFixtures.Quad("Cover", new Material("Unlit/Color") { color = EngineColor.gray }, Vector3.Lerp(eye.Transform.Position, Corner(far, 0.25f, 0.25f), 0.75f), Layers.Default);
            // The cover stands at depth 15 in front of a point at depth 20, so its 0.2 width hides
            // about 0.27 units of the far widget's plane. That covers the red sample and leaves
            // the green one, half a unit to the right, in view.
            cover.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);

            host.Run();

            int height = host.Window.Height;
            (int X, int Y) Pixel(Vector3 world)
            {
                var s = camera.WorldToScreenPoint(world);
                // Screen points count up from the bottom and image rows down from the top, so with
                // a height of 320 a screen y of 0 becomes row 319.
                return ((int)s.x, height - 1 - (int)s.y);
            }

            // The widget's top-left corner is at its target; UI y runs down the world.
            PngFile.AssertNear(Red, PngFile.Pixel(path, Pixel(Corner(near, 0.25f, 0.25f))));
            PngFile.AssertNear(Green, PngFile.Pixel(path, Pixel(Corner(near, 0.75f, 0.25f))));
            PngFile.AssertNear(Blue, PngFile.Pixel(path, Pixel(Corner(near, 0.5f, 0.75f))));
            // A point 0.15 widget widths beyond the right edge must be background, which bounds
            // the widget's size from above.
            PngFile.AssertNear(Black, PngFile.Pixel(path, Pixel(Corner(near, 1.15f, 0.5f))));
            // Twice as far: half the size on screen, and partly behind the cover.
            PngFile.AssertNear(Grey, PngFile.Pixel(path, Pixel(Corner(far, 0.25f, 0.25f))));
            PngFile.AssertNear(Green, PngFile.Pixel(path, Pixel(Corner(far, 0.75f, 0.25f))));
            PngFile.AssertNear(Blue, PngFile.Pixel(path, Pixel(Corner(far, 0.5f, 0.75f))));
            PngFile.AssertNear(Black, PngFile.Pixel(path, Pixel(Corner(far, 1.15f, 0.5f))));
            PngFile.AssertNear(Black, PngFile.Pixel(path, Pixel(Corner(far, 0.5f, 1.15f))));
        }
        finally
        {
        }
    }

    /// <summary>A 64-unit widget (one world unit): red and green squares over a blue strip, sent to follow a target in 3D.</summary>
    private static SceneObject Follow(Vector3 at)
    {
        var target = new SceneObject("Target");
        target.Transform.Position = at;
        var widget = new UiComponent();
        widget.SetSize(64, 64);
        // With 64 UI units to the world unit, this block's centre at 16, 16 is Corner(0.25, 0.25).
        // The green centre is Corner(0.75, 0.25) and the blue one Corner(0.5, 0.75), the points
        // the test samples.
        widget.AddChild(Block(0, 0, 32, 32, new EngineColor(1, 0, 0, 1)));
        widget.AddChild(Block(32, 0, 32, 32, new EngineColor(0, 1, 0, 1)));
        widget.AddChild(Block(0, 32, 64, 32, new EngineColor(0, 0, 1, 1)));
        UiRoot.inst.AddChild(widget);
        var follow = new SceneObject("Follow").AddComponent<UIWorldFollow>();
        follow.gComp = widget;
        follow.SetTarget3D(target);
        // The target is returned, not the widget, because Corner measures from the target's
        // position.
        return target;
    }

    private static UiImage Block(float x, float y, float w, float h, EngineColor colour)
    {
        var image = new UiImage { color = colour };
        image.SetXY(x, y);
        image.SetSize(w, h);
        return image;
    }

    /// <summary>A point of a widget following <paramref name="target"/>, in widget widths right and down from its top-left corner.</summary>
    private static Vector3 Corner(SceneObject target, float right, float down) =>
        target.Transform.Position + new Vector3(right, -down, 0);
}

/*
 * Renders a two-quad doll from a JSON template, shows it through a UI loader and checks pixels of
 * the saved screenshot. The stage driver and main camera are set up before the loader joins the UI
 * root and receives the model. Only then does the host run its four frames and write the PNG, so
 * each colour check comes after the run.
 */
using Orvek.Engine.Backend;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using Orvek.Engine.Ui;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Orvek.Window.Tests.Ui;

[Collection("Window")]
public sealed class UiModelWindowTests
{
    // A red body and a green head above it, built from a template and shown through a studio's texture.
    private const string Model = """
        {"name":"doll","layer":"Entity","children":[
          {"name":"body","position":[0,1,0],"components":[{"type":"MeshRenderer","shader":"Unlit/Color","color":[1,0,0]}]},
          {"name":"head","position":[0,2,0],"scale":0.5,"components":[{"type":"MeshRenderer","shader":"Unlit/Color","color":[0,1,0]}]}]}
        """;

    [Fact]
    public void A_template_model_stands_in_its_studio_and_shows_inside_a_ui_loader()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "screenshots", "ui-model.png");
        // A screenshot left by an earlier run could otherwise satisfy the checks when this run
        // writes none.
        if (File.Exists(path)) File.Delete(path);
        using var runtime = new EngineRuntime(new EngineOptions { ConfigFolder = Path.Combine(Path.GetTempPath(), "orvek-window-tests") });
        try
        {
            using var host = new DesktopHost(runtime, new DesktopRunOptions { Width = 640, Height = 360, Frames = 4, ScreenshotPath = path });
            using var driver = UiStageDriver.Install(runtime);
            SceneFixtures.OrthographicMainCamera(new Orvek.Engine.Mathematics.Color(0, 0, 1, 1));

            // The loader shows the 1280 by 720 texture at a quarter: 3.4 world units over 180 pixels.
            var loader = new UiContentLoader { fill = FillType.ScaleFree };
            loader.SetXY(100, 60);
            loader.SetSize(320, 180);
            UiRoot.inst.AddChild(loader);
            new AddModelToUI().Show(loader, new TemplateAsset("doll", System.Text.Encoding.UTF8.GetBytes(Model)));

            host.Run();

            // The view's centre meets the model's plane 1.48 units up (2.62 - 6.8 * tan 9.5°), 90 pixels down the loader.
            (int X, int Y) At(float worldY) => (100 + 160, 60 + 90 - (int)MathF.Round((worldY - 1.48f) * 180 / 3.4f / MathF.Cos(9.5f * MathF.PI / 180)));
            PngFile.AssertNear(new Color(255, 0, 0, 255), PngFile.Pixel(path, At(1f)));
            PngFile.AssertNear(new Color(0, 255, 0, 255), PngFile.Pixel(path, At(2f)));
            // At 180 pixels for 3.4 units, 40 pixels are about 0.76 units. That is past the body's
            // half width of 0.5, so the camera's blue shows.
            PngFile.AssertNear(new Color(0, 0, 255, 255), PngFile.Pixel(path, (100 + 160 + 40, 60 + 90)));
            // This point lies inside the loader and the next one outside it. Both must be blue, so
            // the empty part of the model's texture has to let the scene through.
            PngFile.AssertNear(new Color(0, 0, 255, 255), PngFile.Pixel(path, (110, 70)));
            PngFile.AssertNear(new Color(0, 0, 255, 255), PngFile.Pixel(path, (20, 20)));
        }
        finally
        {
        }
    }
}

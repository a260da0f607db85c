using System.Numerics;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using Raylib_cs;

namespace Orvek.Engine.Backend;

/// <summary>The engine's drawing device over the raylib window; owns the text atlases.</summary>
public sealed class RaylibRenderer : IRenderer, IDrawListPainter, ISceneRenderer, IScreenEffectPainter, IDisposable
{
    private readonly RaylibWindow window;
    private readonly ScreenEffectPainter screenEffects = new();
    private string? pendingScreenshot;

    public RaylibRenderer(RaylibWindow window, FontFaces faces)
    {
        this.window = window;
        Text = new GlyphAtlases(faces);
        Painter = new DrawListPainter(Text);
        UiWorldPainter.Painter = Painter;
    }

    public DrawListPainter Painter { get; }

    /// <summary>Makes render targets in this window's context; none while it is not up.</summary>
    public static ITexture? CreateRenderTarget(int width, int height, int depth) =>
        Raylib.IsWindowReady() ? RaylibTexture.CreateRenderTarget(width, height, depth) : null;

    public ITextMeasurer TextMeasurer => Painter.TextMeasurer;

    public void Paint(DrawList list) => Painter.Paint(list);

    public void DrawCamera(Camera camera, CameraView view) => ScenePainter.Draw(camera, view);

    public void ApplyScreenEffects(IReadOnlyList<ScreenEffectBlit> blits) => screenEffects.Apply(blits);

    public GlyphAtlases Text { get; }

    public Mathematics.Color ClearColour { get; set; } = new(0.08f, 0.09f, 0.12f, 1f);

    public int Width => window.Width;

    public int Height => window.Height;

    /// <summary>Saves the frame being drawn as a PNG when it is presented.</summary>
    public void CaptureThisFrame(string path) => pendingScreenshot = path;

    public void BeginFrame() => window.BeginFrame(ToNative(ClearColour));

    public void EndFrame()
    {
        var path = pendingScreenshot;
        pendingScreenshot = null;
        window.EndFrame(path);
    }

    /// <summary>Draws one line of text with its top-left corner at (x, y) in window pixels.</summary>
    public void DrawText(string text, float x, float y, float size, Mathematics.Color colour)
        => Text.For(size).Draw(text, new Vector2(x, y), size, ToNative(colour));

    public Vector2 MeasureText(string text, float size) => Text.For(size).Measure(text, size);

    public void Dispose()
    {
        screenEffects.Dispose();
        ScenePainter.ReleaseGpu();
        if (ReferenceEquals(UiWorldPainter.Painter, Painter)) UiWorldPainter.Painter = null;
        Text.Dispose();
    }

    internal static Color ToNative(Mathematics.Color c) => new(
        (byte)System.Math.Clamp(c.r * 255f + 0.5f, 0, 255),
        (byte)System.Math.Clamp(c.g * 255f + 0.5f, 0, 255),
        (byte)System.Math.Clamp(c.b * 255f + 0.5f, 0, 255),
        (byte)System.Math.Clamp(c.a * 255f + 0.5f, 0, 255));
}

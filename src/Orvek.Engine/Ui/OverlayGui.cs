using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;
using NMatrix = System.Numerics.Matrix3x2;
using NVector4 = System.Numerics.Vector4;

namespace Orvek.Engine.Ui;

/// <summary>
/// Immediate-mode overlay drawing for components' GUI callbacks: areas, labels and buttons,
/// recorded each frame as draw commands in screen pixels (origin top-left) and drawn after the
/// UI. It runs whatever the stage's update switch says.
/// </summary>
public static class OverlayGui
{
    internal readonly struct Area(float x, float y, float width, float height)
    {
        public readonly float X = x, Y = y, Width = width, Height = height;
        public readonly float Cursor;
        public Area(Area a, float cursor) : this(a.X, a.Y, a.Width, a.Height) => Cursor = cursor;
    }

    private static Frame F => UiToolkit.Current.Overlay;

    /// <summary>The commands recorded this frame.</summary>
    public static DrawList drawList => F.DrawList;

    public static OverlaySkin skin
    {
        get => F.Skin;
        set => F.Skin = value;
    }

    /// <summary>Starts a frame: clears the commands and takes the pointer (stage pixels) and its button edges.</summary>
    public static void BeginFrame(float pointerX, float pointerY, bool pressedThisFrame, bool releasedThisFrame)
    {
        var f = F;
        f.DrawList.Clear();
        f.Areas.Clear();
        f.Top = new Area(0, 0, Stage.inst.width, Stage.inst.height);
        f.PointerX = pointerX;
        f.PointerY = pointerY;
        if (pressedThisFrame)
        {
            f.PressX = pointerX;
            f.PressY = pointerY;
        }
        f.Released = releasedThisFrame;
    }

    /// <summary>Ends the frame; areas left open are closed with a warning.</summary>
    public static void EndFrame()
    {
        var areas = F.Areas;
        if (areas.Count == 0) return;
        EngineLog.Warning("Overlay areas left open: " + areas.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        areas.Clear();
    }

    /// <summary>Opens an area; rectangles and layout inside it are relative to its top-left.</summary>
    public static void BeginArea(Rect rect)
    {
        var f = F;
        f.Areas.Push(f.Top);
        f.Top = new Area(f.Top.X + rect.x, f.Top.Y + rect.y, rect.width, rect.height);
    }

    public static void EndArea()
    {
        var f = F;
        if (f.Areas.Count == 0) throw new InvalidOperationException("EndArea without BeginArea.");
        f.Top = f.Areas.Pop();
    }

    /// <summary>Reserves the next row of the current area for one line of <paramref name="text"/> in the style.</summary>
    public static Rect GetRect(string text, OverlayStyle style)
    {
        var f = F;
        float h = UiSettings.textMeasurer.LineHeight(style.fontSize) * LineCount(text);
        var r = new Rect(0, f.Top.Cursor, f.Top.Width, h);
        f.Top = new Area(f.Top, f.Top.Cursor + h);
        return r;
    }

    public static void Label(Rect rect, string text, OverlayStyle? style = null)
    {
        var f = F;
        style ??= f.Skin.label;
        var (x, y) = Absolute(f, rect);
        DrawBackground(f, x, y, rect, style);
        DrawText(f, x, y, rect, text, style, Hover(f, x, y, rect));
    }

    /// <summary>Draws a button; true in the frame it is released over itself after being pressed over itself.</summary>
    public static bool Button(Rect rect, string text, OverlayStyle? style = null)
    {
        var f = F;
        style ??= f.Skin.button;
        var (x, y) = Absolute(f, rect);
        DrawBackground(f, x, y, rect, style);
        DrawText(f, x, y, rect, text, style, Hover(f, x, y, rect));
        return f.Released && Inside(x, y, rect, f.PointerX, f.PointerY) && Inside(x, y, rect, f.PressX, f.PressY);
    }

    private static (float x, float y) Absolute(Frame f, Rect rect) => (f.Top.X + rect.x, f.Top.Y + rect.y);

    private static bool Hover(Frame f, float x, float y, Rect rect) => Inside(x, y, rect, f.PointerX, f.PointerY);

    private static bool Inside(float x, float y, Rect rect, float px, float py) =>
        px >= x && py >= y && px < x + rect.width && py < y + rect.height;

    private static void DrawBackground(Frame f, float x, float y, Rect rect, OverlayStyle style)
    {
        if (style.background.a <= 0) return;
        f.DrawList.AddQuad(NMatrix.CreateTranslation(x, y), rect.width, rect.height, null, NVector4.Zero,
            DrawColor.From(style.background), BlendMode.Normal);
    }

    private static void DrawText(Frame f, float x, float y, Rect rect, string text, OverlayStyle style, bool hover)
    {
        if (string.IsNullOrEmpty(text)) return;
        var measurer = UiSettings.textMeasurer;
        float lh = measurer.LineHeight(style.fontSize);
        int lines = LineCount(text);
        int row = (int)style.alignment / 3, col = (int)style.alignment % 3;
        float top = row switch { 1 => (rect.height - lines * lh) / 2, 2 => rect.height - lines * lh, _ => 0 };
        var color = DrawColor.From(hover ? style.hoverTextColor : style.normalTextColor);
        int start = 0, line = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int len = i - start;
            if (len > 0)
            {
                float w = measurer.MeasureWidth(text.AsSpan(start, len), style.fontSize, style.bold);
                float left = col switch { 1 => (rect.width - w) / 2, 2 => rect.width - w, _ => 0 };
                f.DrawList.AddText(NMatrix.CreateTranslation(x + left, y + top + line * lh), text, start, len,
                    style.fontSize, style.bold, color, w, lh);
            }
            start = i + 1;
            line++;
        }
    }

    private static int LineCount(string text)
    {
        int n = 1;
        foreach (char c in text) if (c == '\n') n++;
        return n;
    }

    /// <summary>One engine's overlay: the commands of this frame, the open areas and the pointer.</summary>
    internal sealed class Frame
    {
        public readonly DrawList DrawList = new();

        public readonly Stack<Area> Areas = new();

        public Area Top;

        public float PointerX, PointerY, PressX, PressY;

        public bool Released;

        public OverlaySkin Skin = new();
    }
}

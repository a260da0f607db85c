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
    private readonly struct Area(float x, float y, float width, float height)
    {
        public readonly float X = x, Y = y, Width = width, Height = height;
        public readonly float Cursor;
        public Area(Area a, float cursor) : this(a.X, a.Y, a.Width, a.Height) => Cursor = cursor;
    }

    private static readonly Stack<Area> Areas = new();
    private static Area _top;
    private static float _pointerX, _pointerY, _pressX, _pressY;
    private static bool _released;

    /// <summary>The commands recorded this frame.</summary>
    public static DrawList drawList { get; } = new();

    public static OverlaySkin skin { get; set; } = new();

    /// <summary>Starts a frame: clears the commands and takes the pointer (stage pixels) and its button edges.</summary>
    public static void BeginFrame(float pointerX, float pointerY, bool pressedThisFrame, bool releasedThisFrame)
    {
        drawList.Clear();
        Areas.Clear();
        _top = new Area(0, 0, Stage.inst.width, Stage.inst.height);
        _pointerX = pointerX;
        _pointerY = pointerY;
        if (pressedThisFrame)
        {
            _pressX = pointerX;
            _pressY = pointerY;
        }
        _released = releasedThisFrame;
    }

    /// <summary>Ends the frame; areas left open are closed with a warning.</summary>
    public static void EndFrame()
    {
        if (Areas.Count == 0) return;
        EngineLog.Warning("Overlay areas left open: " + Areas.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Areas.Clear();
    }

    /// <summary>Opens an area; rectangles and layout inside it are relative to its top-left.</summary>
    public static void BeginArea(Rect rect)
    {
        Areas.Push(_top);
        _top = new Area(_top.X + rect.x, _top.Y + rect.y, rect.width, rect.height);
    }

    public static void EndArea()
    {
        if (Areas.Count == 0) throw new InvalidOperationException("EndArea without BeginArea.");
        _top = Areas.Pop();
    }

    /// <summary>Reserves the next row of the current area for one line of <paramref name="text"/> in the style.</summary>
    public static Rect GetRect(string text, OverlayStyle style)
    {
        float h = UiSettings.textMeasurer.LineHeight(style.fontSize) * LineCount(text);
        var r = new Rect(0, _top.Cursor, _top.Width, h);
        _top = new Area(_top, _top.Cursor + h);
        return r;
    }

    public static void Label(Rect rect, string text, OverlayStyle? style = null)
    {
        style ??= skin.label;
        var (x, y) = Absolute(rect);
        DrawBackground(x, y, rect, style);
        DrawText(x, y, rect, text, style, Hover(x, y, rect));
    }

    /// <summary>Draws a button; true in the frame it is released over itself after being pressed over itself.</summary>
    public static bool Button(Rect rect, string text, OverlayStyle? style = null)
    {
        style ??= skin.button;
        var (x, y) = Absolute(rect);
        DrawBackground(x, y, rect, style);
        DrawText(x, y, rect, text, style, Hover(x, y, rect));
        return _released && Inside(x, y, rect, _pointerX, _pointerY) && Inside(x, y, rect, _pressX, _pressY);
    }

    private static (float x, float y) Absolute(Rect rect) => (_top.X + rect.x, _top.Y + rect.y);

    private static bool Hover(float x, float y, Rect rect) => Inside(x, y, rect, _pointerX, _pointerY);

    private static bool Inside(float x, float y, Rect rect, float px, float py) =>
        px >= x && py >= y && px < x + rect.width && py < y + rect.height;

    private static void DrawBackground(float x, float y, Rect rect, OverlayStyle style)
    {
        if (style.background.a <= 0) return;
        drawList.AddQuad(NMatrix.CreateTranslation(x, y), rect.width, rect.height, null, NVector4.Zero,
            DrawColor.From(style.background), BlendMode.Normal);
    }

    private static void DrawText(float x, float y, Rect rect, string text, OverlayStyle style, bool hover)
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
                drawList.AddText(NMatrix.CreateTranslation(x + left, y + top + line * lh), text, start, len,
                    style.fontSize, style.bold, color, w, lh);
            }
            start = i + 1;
            line++;
        }
    }

    internal static void Reset()
    {
        drawList.Clear();
        Areas.Clear();
        skin = new OverlaySkin();
        _released = false;
    }

    private static int LineCount(string text)
    {
        int n = 1;
        foreach (char c in text) if (c == '\n') n++;
        return n;
    }
}

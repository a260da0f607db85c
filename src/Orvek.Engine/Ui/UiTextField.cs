/*
 * Lays out and draws lines of text inside a UI object's rectangle. Changes to the string, font
 * size or weight go through TextChanged, which marks the cached line list stale; EnsureLines then
 * rebuilds it on the next size query, caret query or draw by splitting and measuring the string.
 * With autoSize on, the rebuild happens at once and the object is resized to the result. The cache
 * also belongs to the measurer that built it, so code that reads _lines has to call EnsureLines
 * first.
 */
using System.Numerics;
using Color = Orvek.Engine.Mathematics.Color;
using Orvek.Engine.Rendering;

namespace Orvek.Engine.Ui;

/// <summary>Text drawn in the object's rectangle; lines break at '\n' only.</summary>
public class UiTextField : UiObject
{
    private string _text = string.Empty;
    private float _fontSize = UiSettings.defaultFontSize;
    private bool _bold;
    private bool _autoSize;
    /// <summary>
    /// Entries are offsets into DisplayText, not copies, so they are valid only for the string they
    /// were built from. After EnsureLines there is at least one entry, even for empty text.
    /// </summary>
    private readonly List<TextLine> _lines = new();
    private ITextMeasurer? _measuredWith;
    private bool _linesDirty = true;

    private readonly record struct TextLine(int Start, int Length, float Width);

    public virtual string text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (_text == value) return;
            _text = value;
            TextChanged();
        }
    }

    public float fontSize
    {
        get => _fontSize;
        set { if (_fontSize != value) { _fontSize = value; TextChanged(); } }
    }

    public bool bold
    {
        get => _bold;
        set { if (_bold != value) { _bold = value; TextChanged(); } }
    }

    /// <summary>
    /// Needs no TextChanged, and neither do the two alignments: lines cache only start, length and
    /// width, and positions are worked out at draw time.
    /// </summary>
    public Color color { get; set; } = Color.black;

    public AlignType align { get; set; } = AlignType.Left;

    public VertAlignType verticalAlign { get; set; } = VertAlignType.Top;

    /// <summary>The object takes the size of its text whenever the text changes.</summary>
    public bool autoSize
    {
        get => _autoSize;
        // There is no equality check, so setting true again refits the box. Setting false leaves
        // the size as it is.
        set { _autoSize = value; if (value) TextChanged(); }
    }

    public float textWidth { get { EnsureLines(); return MaxLineWidth(); } }

    public float textHeight { get { EnsureLines(); return _lines.Count * UiSettings.textMeasurer.LineHeight(_fontSize); } }

    private string DisplayText => _text;

    protected void TextChanged()
    {
        // Must come before EnsureLines, which would otherwise return early and keep the old lines.
        _linesDirty = true;
        if (_autoSize)
        {
            EnsureLines();
            SetSize(MaxLineWidth(), _lines.Count * UiSettings.textMeasurer.LineHeight(_fontSize));
        }
    }

    private float MaxLineWidth()
    {
        float w = 0;
        foreach (var l in _lines) w = MathF.Max(w, l.Width);
        return w;
    }

    private void EnsureLines()
    {
        var measurer = UiSettings.textMeasurer;
        if (!_linesDirty && ReferenceEquals(measurer, _measuredWith)) return;
        // True only when the text was unchanged and the measurer differs. On a text change
        // TextChanged does the resizing itself, so the box is not sized twice.
        bool remeasured = !_linesDirty;
        _linesDirty = false;
        _measuredWith = measurer;
        _lines.Clear();
        string s = DisplayText;
        int start = 0;
        // Runs one step past the last character so the end of the string closes the final line.
        // "ab\ncd" gives (0,2) at i = 2 and (3,2) at i = 5; a trailing '\n' gives an empty last
        // line.
        for (int i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n') continue;
            // Leaves the '\r' of a "\r\n" out of the line: "a\r\nb" gives (0,1) and (3,1). The i >
            // start test keeps the look back inside the current line.
            int end = i > start && s[i - 1] == '\r' ? i - 1 : i;
            var span = s.AsSpan(start, end - start);
            _lines.Add(new TextLine(start, end - start, measurer.MeasureWidth(span, _fontSize, _bold)));
            start = i + 1;
        }
        // A new measurer (the window's replacing the headless one) resizes boxes that fit their text.
        if (remeasured && _autoSize) SetSize(MaxLineWidth(), _lines.Count * measurer.LineHeight(_fontSize));
    }

    /// <summary>Local top-left of a caret drawn before character <paramref name="index"/>.</summary>
    internal (float x, float y) CaretPosition(int index)
    {
        EnsureLines();
        var measurer = UiSettings.textMeasurer;
        float lh = measurer.LineHeight(_fontSize);
        float top = TextTop(lh);
        string s = DisplayText;
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            // The end of a line counts as part of it: in "ab\ncd" index 2 is after 'b' and index 3
            // is before 'c'. The last line takes any larger index.
            if (index <= line.Start + line.Length || li == _lines.Count - 1)
            {
                // An index between '\r' and '\n' matches no line end and falls to the next line
                // with a negative offset, which becomes 0.
                int n = System.Math.Clamp(index - line.Start, 0, line.Length);
                float x = LineLeft(line.Width) + measurer.MeasureWidth(s.AsSpan(line.Start, n), _fontSize, _bold);
                return (x, top + li * lh);
            }
        }
        return (LineLeft(0), top);
    }

    /// <summary>
    /// Goes negative when the text is taller than the box: height 20 with 30 of text starts at -5
    /// for Middle and -10 for Bottom.
    /// </summary>
    private float TextTop(float lineHeight)
    {
        float total = _lines.Count * lineHeight;
        return verticalAlign switch
        {
            VertAlignType.Middle => (height - total) / 2,
            VertAlignType.Bottom => height - total,
            _ => 0,
        };
    }

    private float LineLeft(float lineWidth) => align switch
    {
        AlignType.Center => (width - lineWidth) / 2,
        AlignType.Right => width - lineWidth,
        _ => 0,
    };

    internal override void Draw(UiDrawContext context, in Matrix3x2 world, float alpha)
    {
        EnsureLines();
        string s = DisplayText;
        // Empty text still reaches DrawExtras, or an empty input box would show no caret.
        if (s.Length == 0) { DrawExtras(context, world, alpha); return; }
        float lh = context.Measurer.LineHeight(_fontSize);
        float top = TextTop(lh);
        var c = DrawColor.From(color, alpha);
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            // An empty line adds no draw command but keeps its height, because the offset below
            // uses the line index.
            if (line.Length == 0) continue;
            var m = Matrix3x2.CreateTranslation(LineLeft(line.Width), top + i * lh) * world;
            context.List.AddText(m, s, line.Start, line.Length, _fontSize, _bold, c, line.Width, lh);
        }
        DrawExtras(context, world, alpha);
    }

    /// <summary>Drawn above the text (the caret of an input box).</summary>
    internal virtual void DrawExtras(UiDrawContext context, in Matrix3x2 world, float alpha) { }

    internal override void SetupFromData(ChildData data)
    {
        base.SetupFromData(data);
        if (data.FontSize > 0) fontSize = data.FontSize;
        if (data.Color is { } c) color = c;
        bold = data.Bold;
        align = data.Align;
        verticalAlign = data.VAlign;
        if (data.Text != null) text = data.Text;
        // Set last so that its refit sees the final font size, weight and text.
        autoSize = data.AutoSize;
    }
}

/*
 * Adds editing at a caret to the text field: typed text and editing keys change the string there,
 * and a thin bar marks the spot while the box is focused and editable. Edits assign base.text,
 * settle _caret and only then dispatch Changed, so listeners find text and caret in step.
 * Assigning the text property from code clamps the caret but does not dispatch Changed.
 */
using Orvek.Engine.Core;
using System.Numerics;
using Orvek.Engine.Rendering;

namespace Orvek.Engine.Ui;

/// <summary>An editable text box: takes keyboard focus when touched and edits at a caret.</summary>
public class UiTextInput : UiTextField
{
    /// <summary>
    /// Counts UTF-16 units, not visible characters, which is why the editing keys test for
    /// surrogate pairs.
    /// </summary>
    private int _caret;
    private EventListener? _onChanged;

    public bool editable { get; set; } = true;

    /// <summary>Character index where typing inserts; 0..text.Length.</summary>
    public int caretPosition
    {
        get => System.Math.Min(_caret, text.Length);
        set => _caret = System.Math.Clamp(value, 0, text.Length);
    }

    public bool focused => Stage.inst.focus == this;

    /// <summary>Raised after the user changed the text.</summary>
    public EventListener onChanged => _onChanged ??= new EventListener(this, UiEvents.Changed);

    public override string text
    {
        get => base.text;
        set
        {
            base.text = value;
            // Measured on base.text rather than value, which may be null where the base has stored
            // an empty string.
            if (_caret > base.text.Length) _caret = base.text.Length;
        }
    }

    internal void InsertText(string value)
    {
        if (!editable || string.IsNullOrEmpty(value)) return;
        // Read before the text changes. Inserting "xy" at 2 in "abcd" gives "abxycd" with the
        // caret at 4.
        int at = caretPosition;
        base.text = text.Insert(at, value);
        _caret = at + value.Length;
        DispatchEvent(UiEvents.Changed);
    }

    /// <summary>Editing keys; true when the key was used.</summary>
    internal bool HandleKey(int keyCode)
    {
        int at = caretPosition;
        string s = text;
        switch (keyCode)
        {
            case (int)KeyCode.Backspace when editable && at > 0:
                // A surrogate pair is removed whole, since half of one is not a valid character.
                // At the start of the text, or when not editable, the case does not match and the
                // key is reported unused.
                int n = at >= 2 && char.IsSurrogatePair(s[at - 2], s[at - 1]) ? 2 : 1;
                base.text = s.Remove(at - n, n);
                _caret = at - n;
                DispatchEvent(UiEvents.Changed);
                return true;
            case (int)KeyCode.Delete when editable && at < s.Length:
                // The caret stays put, as the following text moves up to it.
                int d = at + 1 < s.Length && char.IsSurrogatePair(s[at], s[at + 1]) ? 2 : 1;
                base.text = s.Remove(at, d);
                DispatchEvent(UiEvents.Changed);
                return true;
            case (int)KeyCode.LeftArrow:
                // Moving works in a box that is not editable too, and at the start the key still
                // counts as used.
                _caret = at >= 2 && char.IsSurrogatePair(s[at - 2], s[at - 1]) ? at - 2 : System.Math.Max(0, at - 1);
                return true;
            case (int)KeyCode.RightArrow:
                _caret = at + 1 < s.Length && char.IsSurrogatePair(s[at], s[at + 1]) ? at + 2 : System.Math.Min(s.Length, at + 1);
                return true;
            case (int)KeyCode.Home:
                _caret = 0;
                return true;
            case (int)KeyCode.End:
                _caret = s.Length;
                return true;
            default:
                return false;
        }
    }

    internal override void DrawExtras(UiDrawContext context, in Matrix3x2 world, float alpha)
    {
        if (!focused || !editable) return;
        var (cx, cy) = CaretPosition(caretPosition);
        float lh = context.Measurer.LineHeight(fontSize);
        // CaretPosition is local to the object, so its offset is applied before the world matrix.
        var m = Matrix3x2.CreateTranslation(cx, cy) * world;
        context.List.AddQuad(m, 2f, lh, null, Vector4.Zero, DrawColor.From(color, alpha), BlendMode.Normal);
    }
}

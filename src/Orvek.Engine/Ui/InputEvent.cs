namespace Orvek.Engine.Ui;

/// <summary>The pointer or key input behind an event; positions are in stage pixels, y downward.</summary>
public sealed class InputEvent
{
    public float x { get; internal set; }
    public float y { get; internal set; }

    /// <summary>The finger or mouse that caused the event; the mouse is touch 0.</summary>
    public int touchId { get; internal set; }

    /// <summary>Key code of a key event (27 is Escape); 0 for pointer events.</summary>
    public int keyCode { get; internal set; }

    /// <summary>The character typed, for key events that carry one; otherwise '\0'.</summary>
    public int character { get; internal set; }

    public Orvek.Engine.Mathematics.Vector2 position => new(x, y);

    internal void SetPointer(int id, float px, float py)
    {
        touchId = id;
        x = px;
        y = py;
        keyCode = 0;
        character = 0;
    }

    internal void SetKey(int code, int ch)
    {
        keyCode = code;
        character = ch;
    }
}

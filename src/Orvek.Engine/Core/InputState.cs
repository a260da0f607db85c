using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Core;

/// <summary>
/// Input as of the current frame. Down and up are edges between the previous frame's poll and
/// this one. The pointer position is in window pixels with the origin at the bottom-left corner
/// of the drawable area and y growing upward.
/// </summary>
public sealed class InputState
{
    public const int KeySlots = 512;
    public const int ButtonSlots = 8;

    private readonly bool[] keys = new bool[KeySlots];
    private readonly bool[] previousKeys = new bool[KeySlots];
    private readonly bool[] buttons = new bool[ButtonSlots];
    private readonly bool[] previousButtons = new bool[ButtonSlots];

    public Vector2 PointerPosition { get; set; }

    /// <summary>Wheel movement this frame; positive y scrolls up.</summary>
    public Vector2 ScrollDelta { get; set; }

    public void SetKey(KeyCode key, bool held)
    {
        var index = (int)key;
        if (index is > 0 and < KeySlots)
        {
            keys[index] = held;
        }
    }

    public void SetButton(int button, bool held)
    {
        if (button is >= 0 and < ButtonSlots)
        {
            buttons[button] = held;
        }
    }

    public bool GetKey(KeyCode key) => Read(keys, (int)key);

    public bool GetKeyDown(KeyCode key) => Read(keys, (int)key) && !Read(previousKeys, (int)key);

    public bool GetKeyUp(KeyCode key) => !Read(keys, (int)key) && Read(previousKeys, (int)key);

    public bool GetButton(int button) => Read(buttons, button);

    public bool GetButtonDown(int button) => Read(buttons, button) && !Read(previousButtons, button);

    public bool GetButtonUp(int button) => !Read(buttons, button) && Read(previousButtons, button);

    public bool AnyKey
    {
        get
        {
            foreach (var held in keys)
            {
                if (held)
                {
                    return true;
                }
            }

            foreach (var held in buttons)
            {
                if (held)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Keeps last frame's state for the edges, then asks the source for the new one.</summary>
    internal void BeginFrame(IInputSource? source)
    {
        Array.Copy(keys, previousKeys, KeySlots);
        Array.Copy(buttons, previousButtons, ButtonSlots);
        ScrollDelta = default;
        source?.Poll(this);
    }

    private static bool Read(bool[] table, int index) => index >= 0 && index < table.Length && table[index];
}

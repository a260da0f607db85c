using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Testing;

/// <summary>Input held by hand: press, release and move, then step a frame to see the edges.</summary>
public sealed class FakeInputSource : IInputSource
{
    private static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>();

    private readonly HashSet<KeyCode> keys = new();
    private readonly HashSet<int> buttons = new();

    /// <summary>Window pixels, origin bottom-left, y up.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Scroll reported with the next poll only.</summary>
    public Vector2 PendingScroll { get; set; }

    public void PressKey(KeyCode key) => keys.Add(key);

    public void ReleaseKey(KeyCode key) => keys.Remove(key);

    public void PressButton(int button) => buttons.Add(button);

    public void ReleaseButton(int button) => buttons.Remove(button);

    public void Poll(InputState state)
    {
        foreach (var key in AllKeys)
        {
            state.SetKey(key, keys.Contains(key));
        }

        for (var b = 0; b < InputState.ButtonSlots; b++)
        {
            state.SetButton(b, buttons.Contains(b));
        }

        state.PointerPosition = PointerPosition;
        state.ScrollDelta = PendingScroll;
        PendingScroll = default;
    }
}

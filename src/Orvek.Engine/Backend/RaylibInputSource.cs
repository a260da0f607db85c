/*
 * Copies raylib's current keyboard, mouse and wheel state into the InputState that the caller
 * passes to Poll. A static table, built once when the type is initialised, pairs engine keys with
 * raylib keys, and each poll walks it from start to end. No state is kept between polls here:
 * current levels are handed over, not press or release events.
 */
using Orvek.Engine.Core;
using Raylib_cs;

namespace Orvek.Engine.Backend;

/// <summary>Reads the window's keyboard, mouse and wheel into the engine's input state once per frame.</summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyCode Key, KeyboardKey Native)[] KeyMap = BuildKeyMap();

    public void Poll(InputState state)
    {
        foreach (var (key, native) in KeyMap)
        {
            // Written for keys that are up as well as down, so a release reaches the state; a key
            // without a pair in the table is never written here.
            state.SetKey(key, Raylib.IsKeyDown(native));
        }

        state.SetButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        state.SetButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        state.SetButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));

        // The engine's pointer origin is the bottom-left corner; raylib's is the top-left.
        var mouse = Raylib.GetMousePosition();
        // The height is read on each poll, so the flip follows a resized window: at height 720, a
        // raylib y of 700 becomes 20.
        state.PointerPosition = new Mathematics.Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        var wheel = Raylib.GetMouseWheelMoveV();
        // Replaces the previous value instead of adding to it, so a resting wheel gives zero.
        state.ScrollDelta = new Mathematics.Vector2(wheel.X, wheel.Y);
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Quote, KeyboardKey.Apostrophe),
            (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Minus, KeyboardKey.Minus),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash),
            (KeyCode.Semicolon, KeyboardKey.Semicolon), (KeyCode.Equals, KeyboardKey.Equal),
            (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.Insert, KeyboardKey.Insert),
            (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.RightShift, KeyboardKey.RightShift), (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightControl, KeyboardKey.RightControl), (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
        };
        // These loops need both enums to number each run consecutively: i = 3 pairs Alpha3 with
        // Three, and below, i = 11 pairs F12 with F12.
        for (int i = 0; i < 10; i++) map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) map.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }
}

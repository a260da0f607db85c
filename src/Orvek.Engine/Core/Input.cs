using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Core;

/// <summary>
/// The current engine's input. Pointer buttons: 0 left, 1 right, 2 middle. The pointer position
/// is in window pixels, origin at the bottom-left corner, y up.
/// </summary>
public static class Input
{
    private static InputState State => EngineRuntime.Current.Input;

    public static Vector2 PointerPosition => State.PointerPosition;

    public static Vector2 ScrollDelta => State.ScrollDelta;

    public static bool AnyKey => State.AnyKey;

    public static bool GetKey(KeyCode key) => State.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    public static bool GetPointerButton(int button) => State.GetButton(button);

    public static bool GetPointerButtonDown(int button) => State.GetButtonDown(button);

    public static bool GetPointerButtonUp(int button) => State.GetButtonUp(button);
}

using Orvek.Engine.Testing;
using Orvek.Engine.Ui;
using Vector2 = Orvek.Engine.Mathematics.Vector2;

namespace Orvek.App.Tests.EndToEnd;

/// <summary>
/// The pointer as a player's hand moves it, through the engine's input: press, drag and let go
/// at UI positions (top-left origin) or window pixels (bottom-left origin).
/// </summary>
internal sealed class PointerHand
{
    private readonly FakeInputSource input = new();

    /// <summary>Takes the pointer over from the window; call it every frame.</summary>
    public void Step(GameFrame frame) => frame.Runtime.InputSource = input;

    /// <summary>Moves the pointer to a UI position.</summary>
    public void MoveTo(Vector2 ui) => input.PointerPosition = new Vector2(ui.x, Stage.inst.height - ui.y);

    /// <summary>Moves the pointer to a window pixel, counted from the bottom left.</summary>
    public void MoveToPixel(Vector2 pixel) => input.PointerPosition = pixel;

    public void Press() => input.PressButton(0);

    public void Release() => input.ReleaseButton(0);

    public static Vector2 CentreOf(UiObject target) => target.LocalToGlobal(new Vector2(target.width / 2, target.height / 2));
}

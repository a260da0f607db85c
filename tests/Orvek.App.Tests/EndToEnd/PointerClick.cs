using Orvek.Engine.Testing;
using Orvek.Engine.Ui;
using Vector2 = Orvek.Engine.Mathematics.Vector2;

namespace Orvek.App.Tests.EndToEnd;

/// <summary>A left click on a toolkit object's centre through the engine's pointer input: pressed for two frames, then released.</summary>
internal sealed class PointerClick
{
    private readonly FakeInputSource input = new();
    private int heldFrames = -1;

    /// <summary>Takes the pointer over from the window; call it every frame.</summary>
    public void Step(GameFrame frame)
    {
        frame.Runtime.InputSource = input;
        if (heldFrames >= 0 && ++heldFrames == 2)
        {
            input.ReleaseButton(0);
            heldFrames = -1;
        }
    }

    /// <summary>No click is under way.</summary>
    public bool Idle => heldFrames < 0;

    public void Press(UiObject target)
    {
        var centre = target.LocalToGlobal(new Vector2(target.width / 2, target.height / 2));
        // The pointer counts from the bottom left.
        input.PointerPosition = new Vector2(centre.x, Stage.inst.height - centre.y);
        input.PressButton(0);
        heldFrames = 0;
    }
}

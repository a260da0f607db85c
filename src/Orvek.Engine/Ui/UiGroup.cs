namespace Orvek.Engine.Ui;

/// <summary>
/// A named set of siblings: members keep their own place in the parent and follow the group's
/// visibility. The group itself draws nothing and takes no touches.
/// </summary>
public class UiGroup : UiObject
{
    internal override UiObject? HitTest(System.Numerics.Vector2 local) => null;
}

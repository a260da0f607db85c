using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;

namespace Orvek.Client.Ui;

/// <summary>How a dragged pointer turns a shown model: about its own up axis, half a degree per pixel against the drag.</summary>
internal static class DragTurn
{
    /// <summary>The pointer's position now, as a drag records it.</summary>
    public static Vector3 Pointer()
    {
        var p = Input.PointerPosition;
        return new Vector3(p.x, p.y, 0f);
    }

    /// <summary>Turns <paramref name="target"/> by the sideways move from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static void Turn(Transform? target, Vector3 from, Vector3 to) =>
        target?.Rotate(0f, (to.x - from.x) * -0.5f, 0f, Space.Self);
}

using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;
using Orvek.Engine.Ui;

/// <summary>
/// Keeps one UI component over something in the world: a scene object, a fixed world point, or
/// (3D mode) a scene object with the component taken out of its parent's layout. Placed after
/// every frame, when starting, when enabled and at the end of each set operation.
/// </summary>
public sealed class UIWorldFollow : Component
{
    public enum Mode
    {
        None = 0,
        Target = 1,
        Position = 2,
        Target3D = 3,
    }

    private SceneObject? target;
    private Vector3 targetPos;
    private Mode _mode = Mode.None;

    public UiComponent? gComp { get; set; }

    public Vector3 offest { get; set; }

    internal Mode CurrentMode => _mode;

    /// <summary>Whether the component was taken out of its parent (3D mode); nothing puts it back.</summary>
    internal bool Detached { get; private set; }

    public void SetTarget(SceneObject t)
    {
        target = t;
        _mode = Mode.Target;
        Place();
    }

    public void SetPosition(Vector3 pos)
    {
        target = null;
        targetPos = pos;
        _mode = Mode.Position;
        Place();
    }

    /// <exception cref="InvalidOperationException">No <see cref="gComp"/> is set.</exception>
    public void SetTarget3D(SceneObject t)
    {
        if (gComp is null)
        {
            throw new InvalidOperationException("UIWorldFollow.SetTarget3D needs a gComp.");
        }

        target = t;
        _mode = Mode.Target3D;
        // The toolkit's display objects have no world transform of their own, so "leaving the UI"
        // is leaving the parent's coordinates: the component moves to the root, where UI points are placed.
        if (gComp.parent is { } parent && !ReferenceEquals(parent, UiRoot.inst))
        {
            parent.RemoveChild(gComp);
            UiRoot.inst.AddChild(gComp);
        }

        Detached = true;
        Place();
    }

    protected override void OnStart() => Place();

    protected override void OnEnable() => Place();

    protected override void OnLateFrame() => Place();

    private void Place()
    {
        if (gComp is null)
        {
            return;
        }

        switch (_mode)
        {
            case Mode.Position:
                PlaceAt(targetPos);
                break;
            case Mode.Target:
            case Mode.Target3D:
                if (EngineObject.IsAlive(target))
                {
                    PlaceAt(target!.Transform.Position + offest);
                }

                break;
        }
    }

    private void PlaceAt(Vector3 world)
    {
        // Without a main camera there is no screen to project on; the component stays where it is.
        if (Camera.main is not { } camera)
        {
            return;
        }

        var p = UiRoot.inst.WorldToRoot(world, camera.WorldToScreenPoint);
        gComp!.SetXY(p.x, p.y);
    }
}

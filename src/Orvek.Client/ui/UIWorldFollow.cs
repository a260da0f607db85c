using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;
using Orvek.Engine.Ui;

/// <summary>
/// Keeps one UI component over something in the world: a scene object, a fixed world point, or
/// (3D mode) a scene object with the component taken out of the UI into the world, where the
/// scene's cameras draw it at its depth and perspective makes it smaller with distance. Placed
/// after every frame, when starting, when enabled and at the end of each set operation.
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
        UiWorldPanel.MoveToWorld(gComp, WhereItShows(gComp));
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
                if (EngineObject.IsAlive(target))
                {
                    PlaceAt(target!.Transform.Position + offest);
                }

                break;
            case Mode.Target3D:
                if (EngineObject.IsAlive(target) && gComp.displayObject.worldObject is { } holder && EngineObject.IsAlive(holder))
                {
                    holder.Transform.Position = target!.Transform.Position + offest;
                }

                break;
        }
    }

    /// <summary>
    /// The world point under the component's place on the screen, at the depth of the world's
    /// origin in the main camera's view: where it goes when it leaves the UI. The placement that
    /// follows moves it to the target unless the target is gone.
    /// </summary>
    private static Vector3 WhereItShows(UiComponent comp)
    {
        if (Camera.main is not { } camera || camera.Transform is not { } eye)
        {
            return Vector3.zero;
        }

        var stage = comp.LocalToGlobal(Vector2.zero);
        var depth = Vector3.Dot(Vector3.zero - eye.Position, eye.Forward);
        return camera.ScreenToWorldPoint(new Vector3(stage.x, Stage.inst.height - stage.y, depth));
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

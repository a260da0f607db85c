using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using OrvekTS;

/// <summary>
/// Moves an entity along one timed straight segment to the centre of a grid cell. Tasks run on
/// the real-time millisecond clock, so they end on time whatever the frame rate, time scale or
/// pauses; the scripts hear when a task ends and whenever the entity's cell changes.
/// </summary>
public class GameObjectFollow : Component
{
    private SceneObject? gTurnObject;
    private Vector3 vEndPosition;
    private Vector3 vStartPosition;
    private int nMoveEndTime;
    private Action? aEndAction;
    private Action<int, int>? aGridAction;
    private int nMoveTime;
    private bool bMoving;

    /// <summary>Turn the turn object toward the direction of travel while a task runs.</summary>
    public bool bSmothFollow;

    /// <summary>Never turn the turn object.</summary>
    public bool IgnoreRotation;

    private int _gridX;
    private int _gridY;

    /// <summary>Real time since start in whole milliseconds, untouched by the time scale.</summary>
    private static int TaskClock => unchecked((int)Math.Floor(Time.RealtimeSinceStartupAsDouble * 1000.0));

    /// <summary>Starts a task to the centre of a cell, from wherever the object stands; a running task is replaced silently.</summary>
    public void SetMoveTask(int eGridX, int eGridY, int time)
    {
        var y = MapUtil.GridToPixelY(eGridY);
        vEndPosition = new Vector3(MapUtil.GridToPixelX(eGridX), y, MapUtil.GetPixelZ(y));
        nMoveTime = time;
        nMoveEndTime = unchecked(TaskClock + time);
        vStartPosition = Transform!.Position;
        bMoving = true;
    }

    public void SetMoveEndAction(Action? endAction) => aEndAction = endAction;

    public void SetGridAction(Action<int, int>? gridAction) => aGridAction = gridAction;

    public void SetTurnGameObject(SceneObject? gTurn) => gTurnObject = gTurn;

    /// <summary>Ends the task where the object stands and calls the end action, also when no task was running.</summary>
    public void EndMoveTask()
    {
        vEndPosition = Vector3.zero;
        vStartPosition = Vector3.zero;
        nMoveEndTime = 0;

        // Idle before the end action, so that a task the action sets (the next leg of a path) runs.
        bMoving = false;
        aEndAction?.Invoke();
    }

    /// <summary>The step the engine runs every frame.</summary>
    public void Update()
    {
        if (!bMoving)
        {
            return;
        }

        var transform = Transform!;
        var now = TaskClock;
        if (now < nMoveEndTime)
        {
            var t = (float)unchecked(now - nMoveEndTime + nMoveTime) / nMoveTime;
            t = Math.Clamp(Math.Min(t, 1f), 0f, 1f);
            transform.Position = vStartPosition + (vEndPosition - vStartPosition) * t;
            FaceTravel();
        }
        else
        {
            transform.Position = vEndPosition;
            EndMoveTask();
        }

        if (aGridAction is null)
        {
            return;
        }

        var position = transform.Position;
        var column = MapUtil.PixelToGrid(position.x);
        var row = MapUtil.PixelToGrid(position.y);
        if (column != _gridX || row != _gridY)
        {
            _gridX = column;
            _gridY = row;
            aGridAction(column, row);
        }
    }

    /// <summary>Faces a direction 0..7 by the direction table; outside it fails when it would turn.</summary>
    public void SetDir(int dir)
    {
        if (EngineObject.IsAlive(gTurnObject) && !IgnoreRotation)
        {
            gTurnObject.Transform.LocalRotation = Quaternion.Euler(0f, MapUtil.dirDegree[dir], 0f);
        }
    }

    /// <summary>Places the object on a cell centre and goes idle without the end action.</summary>
    public void FlushPosition(int gridX, int gridY)
    {
        var y = MapUtil.GridToPixelY(gridY);
        Transform!.Position = new Vector3(MapUtil.GridToPixelX(gridX), y, MapUtil.GetPixelZ(y));
        bMoving = false;
        if (gridX != _gridX || gridY != _gridY)
        {
            _gridX = gridX;
            _gridY = gridY;
            aGridAction?.Invoke(gridX, gridY);
        }
    }

    protected override void OnFrame() => Update();

    private void FaceTravel()
    {
        if (!bSmothFollow || IgnoreRotation)
        {
            return;
        }

        var dx = vEndPosition.x - vStartPosition.x;
        var dy = vEndPosition.y - vStartPosition.y;
        if (dx * dx + dy * dy > 0.001f && EngineObject.IsAlive(gTurnObject))
        {
            // Angle from world up, positive toward +x: equals the direction table's angle modulo 360.
            var theta = MathF.Atan2(dx, dy) * (180f / MathF.PI);
            gTurnObject.Transform.LocalRotation = Quaternion.Euler(0f, theta, 0f);
        }
    }
}

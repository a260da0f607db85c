using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;

namespace Orvek.Client.Ui;

/// <summary>
/// State of one homing move: the follower always stands on the line from <see cref="start"/> to
/// where the target is now, at the eased fraction of a duration fixed when it began.
/// </summary>
internal sealed class TweenFollowRecord
{
    public Transform tsf = null!;
    public SceneObject? targetObject;
    public Vector3 dir2D;
    public Transform target = null!;
    public Vector3 start;
    public Vector3 lastPos;
    public Action<Transform>? callback;

    public void Update(float r)
    {
        var f = Math.Clamp(r, 0f, 1f);
        if (!EngineObject.IsAlive(targetObject))
        {
            tsf.Position = start + (lastPos - start) * f;
            return;
        }

        var t = target.Position;
        var from = tsf.Position;
        dir2D = Vector3.Normalize(new Vector3(t.x - from.x, t.y - from.y, 0f));
        tsf.LookAt(from + dir2D, Vector3.up);
        tsf.Position = start + (t - start) * f;
        lastPos = t;
    }

    public void Complete()
    {
        tsf.Position = lastPos;
        callback?.Invoke(tsf);
    }
}

using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;

/// <summary>
/// Moves an entity toward a world position at a pace of seconds per world unit, on scaled frame
/// time times one class-wide time scale, so every world move can be slowed or frozen together.
/// </summary>
public class RoleMovememnt : Component
{
    /// <summary>Multiplier of frame time shared by every instance.</summary>
    public static float timeScale = 1f;

    private float _oneGridTimeInSec;
    private Vector3 _targetPos;
    private Vector3 _startPos;
    private float _timeDelta;
    private float _totalTime;
    private bool _moving;

    /// <summary>Milliseconds per world unit; 0 keeps the pace set before.</summary>
    public void SetOnGridTime(int oneGridTime)
    {
        if (oneGridTime != 0)
        {
            _oneGridTimeInSec = oneGridTime / 1000f;
        }
    }

    /// <summary>Moves toward <paramref name="pos"/> from where the object stands; a short hop or a forced one snaps.</summary>
    public void SetTargetPos(Vector3 pos, bool bForce)
    {
        var transform = Transform!;
        var distance = Vector3.Distance(transform.Position, pos);
        if (distance < 0.1f || bForce)
        {
            transform.Position = pos;
            _startPos = pos;
            _moving = false;
            _totalTime = 0f;
        }
        else
        {
            _moving = true;
            _startPos = transform.Position;
            _totalTime = distance * _oneGridTimeInSec;
        }

        _targetPos = pos;
        _timeDelta = 0f;
    }

    protected override void OnFrame()
    {
        if (!_moving)
        {
            return;
        }

        _timeDelta += Time.DeltaTime * timeScale;
        var t = Math.Clamp(_timeDelta / _totalTime, 0f, 1f);
        var transform = Transform!;
        transform.Position = _startPos + (_targetPos - _startPos) * t;
        if (_timeDelta >= _totalTime)
        {
            transform.Position = _targetPos;
            _moving = false;
        }
    }
}

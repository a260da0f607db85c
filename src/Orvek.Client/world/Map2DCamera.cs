/*
 * Ties the camera to the map and to a followed object. SetCurMap hands the map the camera's view
 * size, and each late frame gives it the camera's position before the camera moves, so streaming
 * uses the place from before that move. Shake only changes an offset, which shows when
 * UpdatePosition next runs.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;
using Orvek.Engine.Tweening;

/// <summary>
/// The main camera's tie to the world map: every late frame the map streams around the camera,
/// then the camera moves onto its target, displaced by the offset and by any running shake.
/// </summary>
public class Map2DCamera : Component
{
    private Map2D? curMap;
    private Camera? camera;
    private Vector3 shakeOffset;
    private SceneObject? followTarget;

    public Vector3 cameraOffset;

    internal Vector3 ShakeOffset => shakeOffset;

    protected override void OnStart() => camera = SceneObject!.GetComponent<Camera>();

    protected override void OnLateFrame()
    {
        if (EngineObject.IsAlive(curMap))
        {
            curMap.CallLateUpdate(Transform!.Position);
        }

        if (EngineObject.IsAlive(followTarget))
        {
            UpdatePosition(followTarget.Transform.Position);
        }
    }

    public void UpdatePosition(Vector3 pos) => Transform!.Position = pos + cameraOffset + shakeOffset;

    public void SetFollowTarget(SceneObject? target)
    {
        followTarget = target;
        if (EngineObject.IsAlive(target))
        {
            UpdatePosition(target.Transform.Position);
        }
    }

    public void SetCurMap(Map2D? map2D)
    {
        curMap = map2D;
        UpdateCameraSize();
    }

    public void UpdateCameraSize()
    {
        // OnStart must have found the camera before a live map is set, or this throws.
        if (EngineObject.IsAlive(curMap))
        {
            curMap.SetCameraView(camera ?? throw new NullReferenceException("the map camera has no camera yet"));
        }
    }

    public void Shake(float duration, float strength = 1f, int vibrato = 10)
    {
        if (duration < 0f)
        {
            return;
        }

        // The direction changes at even points of the tween: vibrato 10 gives a step of 0.1, so
        // jumps fall due at 0, 0.1, 0.2 and so on. One update makes at most one jump, so those
        // missed in a slow frame follow on later updates.
        var next = 0f;
        var step = 1f / Math.Max(vibrato, 2);
        Tweens.Float(0f, 1f, duration, t =>
        {
            if (t >= next)
            {
                var theta = Random.Shared.NextSingle() * 360f * (MathF.PI / 180f);
                shakeOffset.x = MathF.Sin(theta) * strength;
                shakeOffset.y = MathF.Cos(theta) * strength;
                next += step;
            }
        }).WhenDone(() => shakeOffset = Vector3.zero);
    }
}

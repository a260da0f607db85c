using System.Collections;
using Orvek.Engine.Core;

/// <summary>Hands its effect object to a callback after a wait of scaled time; disabling cancels every wait.</summary>
public class EffectEntity : Component
{
    /// <summary>Starts a separate wait per call; earlier waits keep running.</summary>
    public void SetHid(float waitTime, Action<SceneObject>? callback = null) => StartRoutine(Hide(waitTime, callback));

    protected override void OnDisable() => StopAllRoutines();

    private IEnumerator Hide(float waitTime, Action<SceneObject>? callback)
    {
        yield return new WaitForSeconds(waitTime);
        if (callback is not null && SceneObject is { } owner)
        {
            callback(owner);
        }
    }
}

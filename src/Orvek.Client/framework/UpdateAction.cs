namespace OrvekTS;

/// <summary>
/// Forwards the engine's frame, late-frame and fixed-step callbacks to script actions. Each list
/// is an immutable multicast value, so a pass runs over the list as it stood when it began.
/// </summary>
public class UpdateAction : MonoSingleton<UpdateAction>, IStaticBehaviour
{
    public Action? JsOnUpdate;
    public Action? JsOnLateUpdate;
    public Action? JsOnFixedUpdate;

    public void AddAction(string? actionName, Action? action)
    {
        switch (actionName)
        {
            case "Update":
                JsOnUpdate += action;
                break;
            case "LateUpdate":
                JsOnLateUpdate += action;
                break;
            case "FixedUpdate":
                JsOnFixedUpdate += action;
                break;
        }
    }

    public void RemoveAction(string? actionName, Action? action)
    {
        switch (actionName)
        {
            case "Update":
                JsOnUpdate -= action;
                break;
            case "LateUpdate":
                JsOnLateUpdate -= action;
                break;
            case "FixedUpdate":
                JsOnFixedUpdate -= action;
                break;
        }
    }

    protected override void OnFrame() => JsOnUpdate?.Invoke();

    protected override void OnLateFrame() => JsOnLateUpdate?.Invoke();

    protected override void OnFixedStep() => JsOnFixedUpdate?.Invoke();
}

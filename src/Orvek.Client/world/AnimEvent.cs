using Orvek.Engine.Core;

/// <summary>Receives a clip's strike events and hands them to the callbacks the scripts set.</summary>
public class AnimEvent : Component
{
    public Action? onBegin;

    public Action? onEnd;

    // Called by name from the clip's events; the console lines are for content authors and ignore the scripts' log switch.
    private void OnBegin()
    {
        EngineLog.Log("打击开始");
        onBegin?.Invoke();
    }

    private void OnEventEnd()
    {
        EngineLog.Log("打击结束");
        onEnd?.Invoke();
    }
}

namespace Orvek.Scripting.Binding;

/// <summary>
/// Host tasks become promises (the engine converts tasks); their results must cross through the bridge, never through
/// the engine's own marshalling, which would bind every public member of a result.
/// </summary>
internal static class ScriptTasks
{
    public static object ToScript(ScriptBridge bridge, Task task)
    {
        var type = task.GetType();
        while (type != null && type != typeof(Task) && !(type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Task<>)))
            type = type.BaseType;
        if (type == null || type == typeof(Task))
            return task;
        return Convert(bridge, task);
    }

    // The await resumes on the caller's context (the main thread), so results are wrapped there.
    private static async Task<object?> Convert(ScriptBridge bridge, Task task)
    {
        await task;
        var result = task.GetType().GetProperty(nameof(Task<object>.Result))!.GetValue(task);
        return bridge.ToScript(result);
    }
}

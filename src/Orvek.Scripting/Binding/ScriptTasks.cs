namespace Orvek.Scripting.Binding;

/// <summary>
/// Host tasks become promises (the engine converts tasks). Results cross through the bridge, never through the
/// engine's own marshalling, which would bind every public member of a result; and they are handed over on the main
/// thread, so every continuation a script sees runs there. A task that ends after its environment was disposed
/// settles nothing.
/// </summary>
internal static class ScriptTasks
{
    public static Task<object?> ToScript(ScriptBridge bridge, Task task)
    {
        var settled = new TaskCompletionSource<object?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var context = bridge.MainContext ?? SynchronizationContext.Current;
        // A task already done when a script gets it on the main thread (an asset that is loaded) is handed over
        // settled, and the engine makes a settled promise of it: the awaiting script goes on before this call into
        // the scripts returns, not after a worker and the next drains of the main thread's queue.
        if (task.IsCompleted && ReferenceEquals(SynchronizationContext.Current, context))
        {
            Settle(bridge, task, settled);
            return settled.Task;
        }
        task.ContinueWith(done =>
        {
            if (context == null)
                Settle(bridge, done, settled);
            else
                context.Post(_ => Settle(bridge, done, settled), null);
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return settled.Task;
    }

    private static void Settle(ScriptBridge bridge, Task done, TaskCompletionSource<object?> settled)
    {
        if (bridge.IsDisposed)
            return;
        if (done.IsCanceled)
            settled.SetCanceled();
        else if (done.IsFaulted)
        {
            foreach (var failure in done.Exception!.InnerExceptions)
                HostFailures.Note(failure.GetBaseException().Message, failure);
            settled.SetException(done.Exception.InnerExceptions);
        }
        else
            settled.SetResult(bridge.ToScript(ResultOf(done)));
    }

    private static object? ResultOf(Task task)
    {
        for (var type = task.GetType(); type != null && type != typeof(Task); type = type.BaseType)
        {
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Task<>))
                return type.GetProperty(nameof(Task<object>.Result))!.GetValue(task);
        }
        return null;
    }
}

namespace Orvek.Engine.Content;

/// <summary>An operation whose work runs as one task on the thread pool and is polled each frame.</summary>
public abstract class TaskOperation<TResult> : ContentOperation
{
    private Task<TResult>? _task;

    protected abstract Task<TResult> RunAsync();

    /// <summary>Applies the task's result on the main thread; returns the error text, or null on success.</summary>
    protected abstract string? Apply(TResult result);

    protected override void OnStart() => _task = Task.Run(RunAsync);

    protected override void OnStep()
    {
        if (_task is null || !_task.IsCompleted) return;
        if (_task.IsFaulted || _task.IsCanceled)
        {
            var error = _task.Exception?.GetBaseException();
            Finish(false, error is null ? "the operation timed out" : error is TaskCanceledException ? "the request timed out" : error.Message);
            return;
        }
        string? failure;
        try
        {
            failure = Apply(_task.Result);
        }
        catch (Exception e)
        {
            failure = e.Message;
        }
        Finish(failure is null, failure ?? "");
    }
}

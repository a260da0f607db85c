using Orvek.Engine.Core;

namespace Orvek.Engine.Content;

/// <summary>
/// An operation whose work runs as one task on the thread pool. Its end is taken up on the main
/// thread: at the next drain of the main-thread context when started there, else by the frame's
/// content update, which polls it.
/// </summary>
public abstract class TaskOperation<TResult> : ContentOperation
{
    private Task<TResult>? _task;

    protected abstract Task<TResult> RunAsync();

    /// <summary>Applies the task's result on the main thread; returns the error text, or null on success.</summary>
    protected abstract string? Apply(TResult result);

    protected override void OnStart()
    {
        _task = Task.Run(RunAsync);
        if (SynchronizationContext.Current is MainThreadContext main)
        {
            // The worker's end is posted to the main thread, so the result is applied at the next
            // drain, before the frame's routines, rather than waiting for the next content update.
            _task.ContinueWith(
                static (_, state) =>
                {
                    var (context, operation) = ((MainThreadContext, TaskOperation<TResult>))state!;
                    context.Post(static s => ((TaskOperation<TResult>)s!).StepOnMainThread(), operation);
                },
                (main, this),
                CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default);
        }
    }

    /// <summary>The posted step; with the system's update switched off it waits for the update like any other.</summary>
    private void StepOnMainThread()
    {
        if (!ContentSystem.enableUpdate || System is not { IsDisposed: false } || IsDone) return;
        StepInternal();
        if (IsDone) RaiseCompleted();
    }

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

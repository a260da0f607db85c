using Orvek.Engine.Core;
using System.Runtime.CompilerServices;

namespace Orvek.Engine.Content;

/// <summary>
/// One unit of asynchronous content work. It is stepped by the system's per-frame update on the main thread,
/// and its completion (event and awaitable task) is raised there too, so awaiting code resumes on the main thread.
/// </summary>
public abstract class ContentOperation : IAsyncOperation
{
    private readonly TaskCompletionSource _completion = new();
    private Action<ContentOperation>? _completed;
    private bool _raised;

    public OperationStatus Status { get; private set; } = OperationStatus.None;

    public string Error { get; private set; } = "";

    public float Progress { get; protected set; }

    public bool IsDone => Status is OperationStatus.Succeeded or OperationStatus.Failed;

    /// <summary>Completes (never faults) once the operation is done; look at <see cref="Status"/>.</summary>
    public Task Task => _completion.Task;

    /// <summary>Raised once on completion; a handler added after completion runs at once.</summary>
    public event Action<ContentOperation>? Completed
    {
        add
        {
            if (_raised) value?.Invoke(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    public TaskAwaiter GetAwaiter() => Task.GetAwaiter();

    internal ContentSystem? System { get; set; }

    internal void StartInternal()
    {
        Status = OperationStatus.Processing;
        OnStart();
    }

    internal void StepInternal()
    {
        if (Status == OperationStatus.Processing) OnStep();
    }

    /// <summary>Runs the operation to its end now, on the calling (main) thread.</summary>
    public void WaitForAsyncComplete()
    {
        while (!IsDone)
        {
            if (Status == OperationStatus.None) throw new InvalidOperationException("the operation was never started");
            StepInternal();
            if (!IsDone)
            {
                System?.CheckDownloadStalls();
                Thread.Sleep(1);
            }
        }
        RaiseCompleted();
    }

    protected abstract void OnStart();

    protected abstract void OnStep();

    /// <summary>Sets the final state once; a later call is ignored.</summary>
    protected void Finish(bool succeeded, string error = "")
    {
        if (IsDone) return;
        Error = error;
        Progress = 1f;
        Status = succeeded ? OperationStatus.Succeeded : OperationStatus.Failed;
    }

    internal void RaiseCompleted()
    {
        if (_raised) return;
        _raised = true;
        OnCompleted();
        var handlers = _completed;
        _completed = null;
        // As with handles, each completion handler is a callback of its own.
        Invoke.Each(handlers, this);
        _completion.TrySetResult();
    }

    internal bool IsRaised => _raised;

    private protected virtual void OnCompleted()
    {
    }
}

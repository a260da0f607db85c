namespace Orvek.Engine.Core;

/// <summary>Waits until a task or an asynchronous operation has completed, checked once per frame.</summary>
public sealed class WaitUntilDone : IAsyncOperation
{
    private readonly Task? task;
    private readonly IAsyncOperation? operation;

    public WaitUntilDone(Task task)
    {
        this.task = task ?? throw new ArgumentNullException(nameof(task));
    }

    public WaitUntilDone(IAsyncOperation operation)
    {
        this.operation = operation ?? throw new ArgumentNullException(nameof(operation));
    }

    public bool IsDone => task?.IsCompleted ?? operation!.IsDone;
}

using Orvek.Engine.Core;
using System.Runtime.CompilerServices;

namespace Orvek.Engine.Content;

/// <summary>
/// A user's record of one load: status none until the load is done, then succeeded or failed, with the asset
/// and error text. Completion is raised on the main thread in the system's per-frame update.
/// </summary>
public abstract class HandleBase : IAsyncOperation
{
    private readonly TaskCompletionSource _completion = new();
    private Action<HandleBase>? _completed;
    private readonly ContentSystem _system;

    private protected HandleBase(ContentSystem system, AssetProvider? provider, AssetInfo? info)
    {
        _system = system;
        Provider = provider;
        AssetInfo = info;
    }

    internal AssetProvider? Provider { get; private set; }

    public AssetInfo? AssetInfo { get; }

    public OperationStatus Status { get; private set; } = OperationStatus.None;

    public string LastError { get; private set; } = "";

    public bool IsDone { get; private set; }

    public bool IsValid => !IsReleased;

    public bool IsReleased { get; private set; }

    public float Progress => IsDone ? 1f : Provider?.Progress ?? 0f;

    public Task Task => _completion.Task;

    public TaskAwaiter GetAwaiter() => Task.GetAwaiter();

    /// <summary>Raised once when the load is done; a handler added afterwards runs at once.</summary>
    public event Action<HandleBase>? Completed
    {
        add
        {
            if (IsDone) value?.Invoke(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    private protected object? AssetObjectCore { get; private set; }

    /// <summary>Finishes the load now on the calling thread (the main thread), downloading if it must.</summary>
    public void WaitForAsyncComplete()
    {
        if (IsDone || Provider is null)
        {
            _system.CompleteQueuedNow(this);
            return;
        }
        Provider.WaitForAsyncComplete();
        _system.CompleteQueuedNow(this);
    }

    /// <summary>Gives the load back; the asset stays until the package unloads unused assets.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        if (Provider is not null)
        {
            Provider.Detach(this);
            Provider.RefCount--;
            Provider = null;
        }
        AssetObjectCore = null;
    }

    public void Dispose() => Release();

    internal void Complete(bool succeeded, object? asset, string error)
    {
        if (IsDone) return;
        if (!IsReleased) AssetObjectCore = succeeded ? asset : null;
        LastError = error;
        Status = succeeded ? OperationStatus.Succeeded : OperationStatus.Failed;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        // Each handler is an engine callback of its own: one that throws is logged and the others still run.
        Invoke.Each(handlers, this);
        _completion.TrySetResult();
    }
}

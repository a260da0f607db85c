/*
 * Turns a socket's callbacks into things a test can await. The handlers record each event, then
 * release whoever waits for it; the waits give up after Patience and list the events seen so far.
 * Build the probe before calling ConnectAsync, or early events are lost.
 */
using System.Collections.Concurrent;
using Orvek.Engine.Net;

namespace Orvek.Engine.Tests.Net;

/// <summary>Records a socket's events in order, with the thread each came on.</summary>
internal sealed class SocketProbe
{
    /// <summary>
    /// Continuations run elsewhere, so a test resuming from an await does not run inside the
    /// socket's own event callback.
    /// </summary>
    private readonly TaskCompletionSource<SocketCloseEventArgs> _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _opened = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly ConcurrentQueue<string> _events = new();
    private readonly ConcurrentQueue<SocketMessageEventArgs> _messages = new();
    private readonly ConcurrentQueue<string> _errors = new();
    private readonly SemaphoreSlim _messageArrived = new(0);
    private int _closeCount;

    public SocketProbe(IWebSocketConnection socket)
    {
        // The name is noted before the task completes, so a test that wakes here already finds
        // "open" in Events.
        socket.OnOpen += (_, _) => { Note("open"); _opened.TrySetResult(); };
        // Queued before the release: one permit stands for one message ready to be taken.
        socket.OnMessage += (_, e) => { Note("message"); _messages.Enqueue(e); _messageArrived.Release(); };
        socket.OnError += (_, e) => { Note("error"); _errors.Enqueue(e.Exception?.ToString() ?? e.Message); };
        // Later closes are still counted, though the first one's arguments are kept.
        socket.OnClose += (_, e) => { Note("close"); Interlocked.Increment(ref _closeCount); _closed.TrySetResult(e); };
    }

    public IReadOnlyCollection<string> Events => _events.ToArray();

    public IReadOnlyCollection<string> Errors => _errors.ToArray();

    public int CloseCount => Volatile.Read(ref _closeCount);

    /// <summary>Only against a socket that never gets there: loopback events take milliseconds, seconds on a busy machine.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public Task Opened => Within(_opened.Task, "the socket never opened");

    public Task<SocketCloseEventArgs> Closed => Within(_closed.Task, "the socket never closed");

    public async Task<SocketMessageEventArgs> NextMessageAsync()
    {
        Assert.True(await _messageArrived.WaitAsync(Patience), "no message arrived; the socket's events: " + string.Join(", ", Events));
        Assert.True(_messages.TryDequeue(out var message));
        return message;
    }

    /// <summary>Waits for the <paramref name="count"/>th error, which may be raised on a worker after the close.</summary>
    public async Task ErrorsAsync(int count)
    {
        // One delay covers the whole wait, rather than starting anew with each error.
        var patience = Task.Delay(Patience);
        while (_errors.Count < count)
        {
            if (patience.IsCompleted) throw new TimeoutException($"{_errors.Count} of {count} errors came; the socket's events: " + string.Join(", ", Events));
            await Task.Delay(10);
        }
    }

    private async Task Within(Task task, string what)
    {
        if (await Task.WhenAny(task, Task.Delay(Patience)) != task) throw new TimeoutException(what + "; its events: " + string.Join(", ", Events));
        // Already finished here; awaited so that a failure in it is thrown.
        await task;
    }

    private async Task<T> Within<T>(Task<T> task, string what)
    {
        await Within((Task)task, what);
        return await task;
    }

    private void Note(string name) => _events.Enqueue(name);
}

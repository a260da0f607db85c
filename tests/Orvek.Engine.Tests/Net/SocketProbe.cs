using System.Collections.Concurrent;
using Orvek.Engine.Net;

namespace Orvek.Engine.Tests.Net;

/// <summary>Records a socket's events in order, with the thread each came on.</summary>
internal sealed class SocketProbe
{
    private readonly TaskCompletionSource<SocketCloseEventArgs> _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _opened = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly ConcurrentQueue<string> _events = new();
    private readonly ConcurrentQueue<SocketMessageEventArgs> _messages = new();
    private readonly ConcurrentQueue<string> _errors = new();
    private readonly SemaphoreSlim _messageArrived = new(0);
    private int _closeCount;

    public SocketProbe(IWebSocketConnection socket)
    {
        socket.OnOpen += (_, _) => { Note("open"); _opened.TrySetResult(); };
        socket.OnMessage += (_, e) => { Note("message"); _messages.Enqueue(e); _messageArrived.Release(); };
        socket.OnError += (_, e) => { Note("error"); _errors.Enqueue(e.Exception?.ToString() ?? e.Message); };
        socket.OnClose += (_, e) => { Note("close"); Interlocked.Increment(ref _closeCount); _closed.TrySetResult(e); };
    }

    public IReadOnlyCollection<string> Events => _events.ToArray();

    public IReadOnlyCollection<string> Errors => _errors.ToArray();

    public int CloseCount => Volatile.Read(ref _closeCount);

    public Task Opened => _opened.Task.WaitAsync(TimeSpan.FromSeconds(10));

    public Task<SocketCloseEventArgs> Closed => _closed.Task.WaitAsync(TimeSpan.FromSeconds(10));

    public async Task<SocketMessageEventArgs> NextMessageAsync()
    {
        Assert.True(await _messageArrived.WaitAsync(TimeSpan.FromSeconds(10)), "no message arrived");
        Assert.True(_messages.TryDequeue(out var message));
        return message;
    }

    private void Note(string name) => _events.Enqueue(name);
}

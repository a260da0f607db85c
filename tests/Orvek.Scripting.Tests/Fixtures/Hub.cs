namespace Fixtures;

/// <summary>Mirrors an event centre: variable arguments, callbacks kept for removal, an event, an out parameter.</summary>
public class Hub
{
    private readonly List<Action<string>> _handlers = new();

    public object?[]? LastArgs;

    public event Action<string>? Changed;

    public void eventFunc(string eventName, params object[] args) => LastArgs = args;

    public void bind(Action<string> handler) => _handlers.Add(handler);

    public bool unbind(Action<string> handler) => _handlers.Remove(handler);

    public int HandlerCount => _handlers.Count;

    public void raise(string text)
    {
        foreach (var h in _handlers.ToArray())
            h(text);
        Changed?.Invoke(text);
    }

    public int count(Func<string, bool> keep) => new[] { "a", "bb", "ccc" }.Count(keep);

    public void pair(Action<int, int> handler) => handler(1, 2);

    public void quad(Action<Hub, string, string, string> handler) => handler(this, "a", "b", "c");

    public void five(Action<Hub, string, string, string, string> handler) => handler(this, "a", "b", "c", "d");

    public string ReadFile(string filepath, out string debugpath)
    {
        debugpath = "Assets/" + filepath;
        return "text of " + filepath;
    }

    public object? echo(object? value) => value;

    public bool same(object? a, object? b) => ReferenceEquals(a, b);

    public Hub self() => this;

    /// <summary>Hands the handler a buffer whose array is longer than its count, holding 1, 2, 3, ... (mod 256).</summary>
    public void deliver(Action<Hub, Orvek.Scripting.ScriptByteBuffer> handler, int count)
    {
        var bytes = new byte[count + 8];
        for (var i = 0; i < bytes.Length; i++)
            bytes[i] = (byte)(i + 1);
        handler(this, new Orvek.Scripting.ScriptByteBuffer(bytes, count));
    }

    /// <summary>Calls the handler from a worker thread and waits for that call to return.</summary>
    public void fromWorker(Action<string> handler) => Task.Run(() => handler("worker")).Wait();
}

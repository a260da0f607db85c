using Orvek.Scripting;

namespace Fixtures;

/// <summary>Keeps a message handler and hands it bytes with the sender, as a channel hands its messages.</summary>
public class Courier
{
    public Action<Hub, ScriptByteBuffer>? handler;

    public Action<object?, ScriptByteBuffer>? anyHandler;

    /// <summary>Hands the handler <paramref name="count"/> bytes holding 1, 2, 3, ... from <paramref name="from"/>.</summary>
    public void send(Hub? from, int count)
    {
        var bytes = new byte[count];
        for (var i = 0; i < count; i++)
            bytes[i] = (byte)(i + 1);
        handler!(from!, new ScriptByteBuffer(bytes, count));
    }

    /// <summary>The same with a sender of any kind, for <see cref="anyHandler"/>.</summary>
    public void sendAny(object? from, int count) => anyHandler!(from, new ScriptByteBuffer(new byte[count], count));
}

using Orvek.Scripting;

namespace OrvekTS;

/// <summary>Pooled holder of the buffer in which a received message is lent to the scripts.</summary>
public class ArrayBuffPoolWrap : IReference
{
    public ScriptByteBuffer? Buff;

    /// <summary>Lets go of the message's bytes; the buffer object itself is kept for the next message.</summary>
    public void Clear()
    {
        if (Buff is not null)
        {
            Buff.Bytes = [];
            Buff.Count = 0;
        }
    }
}

using System.Runtime.InteropServices;
using Microsoft.ClearScript.JavaScript;

namespace Orvek.Scripting.Binding;

/// <summary>
/// A script ArrayBuffer that the host reads and writes by its address, with no call into the engine: each engine call
/// from the host costs microseconds, a copy of a message a fraction of one. V8 never moves the bytes of a live
/// ArrayBuffer, and nothing can detach this one: it is held by the host and closed over by the bridge's own functions,
/// never handed to a script.
/// </summary>
internal sealed class ScriptByteStage
{
    private readonly IntPtr _address;

    public ScriptByteStage(IArrayBuffer buffer)
    {
        Buffer = buffer;
        Size = checked((int)buffer.Size);
        var address = IntPtr.Zero;
        buffer.InvokeWithDirectAccess(pointer => address = pointer);
        _address = address;
    }

    public IArrayBuffer Buffer { get; }

    public int Size { get; }

    public void Write(int offset, byte[] source, int count)
    {
        if ((uint)offset > (uint)Size || (uint)count > (uint)(Size - offset))
            throw new ArgumentOutOfRangeException(nameof(count), "outside the staging buffer");
        if (count > 0)
            Marshal.Copy(source, 0, _address + offset, count);
    }

    public void WriteInt32(int offset, int value)
    {
        if ((uint)offset > (uint)(Size - 4))
            throw new ArgumentOutOfRangeException(nameof(offset), "outside the staging buffer");
        Marshal.WriteInt32(_address, offset, value);
    }

    public int ReadInt32(int offset) => Marshal.ReadInt32(_address, offset);

    public byte[] Read(int offset, int count)
    {
        if ((uint)offset > (uint)Size || (uint)count > (uint)(Size - offset))
            throw new ArgumentOutOfRangeException(nameof(count), "outside the staging buffer");
        var bytes = new byte[count];
        if (count > 0)
            Marshal.Copy(_address + offset, bytes, 0, count);
        return bytes;
    }
}

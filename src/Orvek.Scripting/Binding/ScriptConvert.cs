using System.Numerics;
using Microsoft.ClearScript;
using Microsoft.ClearScript.JavaScript;

namespace Orvek.Scripting.Binding;

/// <summary>
/// Number rules shared by every binding. Integers: truncate toward zero, saturate to 32 bits (NaN gives 0), then keep
/// the low bits for 8- and 16-bit types; a negative number reaches uint through int. 64-bit integers keep all bits.
/// </summary>
public static class ScriptConvert
{
    public static int ToInt32(double d)
    {
        if (double.IsNaN(d))
            return 0;
        d = Math.Truncate(d);
        if (d >= int.MaxValue) return int.MaxValue;
        if (d <= int.MinValue) return int.MinValue;
        return (int)d;
    }

    public static uint ToUInt32(double d)
    {
        if (double.IsNaN(d))
            return 0;
        if (d < 0)
            return unchecked((uint)ToInt32(d));
        d = Math.Truncate(d);
        return d >= uint.MaxValue ? uint.MaxValue : (uint)d;
    }

    public static short ToInt16(double d) => unchecked((short)ToInt32(d));

    public static ushort ToUInt16(double d) => unchecked((ushort)ToInt32(d));

    public static sbyte ToSByte(double d) => unchecked((sbyte)ToInt32(d));

    public static byte ToByte(double d) => unchecked((byte)ToInt32(d));

    public static char ToChar(double d) => unchecked((char)ToInt32(d));

    public static long ToInt64(BigInteger b) => unchecked((long)(ulong)(b & ulong.MaxValue));

    public static ulong ToUInt64(BigInteger b) => unchecked((ulong)ToInt64(b));

    public static long ToInt64(double d)
    {
        if (double.IsNaN(d)) return 0;
        d = Math.Truncate(d);
        if (d >= long.MaxValue) return long.MaxValue;
        if (d <= long.MinValue) return long.MinValue;
        return (long)d;
    }

    /// <summary>A script ArrayBuffer or typed array as a new host buffer of exactly its bytes.</summary>
    public static ScriptByteBuffer? ToByteBuffer(object? value)
    {
        var bytes = BytesOf(value);
        return bytes == null ? null : new ScriptByteBuffer(bytes, bytes.Length);
    }

    /// <summary>A copy of the bytes of a script byte buffer (or of a host one), in one native copy; null for anything else.</summary>
    /// <remarks>
    /// A script buffer arrives here as a handle made for this one crossing; it is let go at once, since a handle left
    /// to the finalizer is freed on another thread that then waits for the engine's lock beside the main thread.
    /// </remarks>
    public static byte[]? BytesOf(object? value)
    {
        if (value is (IArrayBufferView or IArrayBuffer) and ScriptObject script && ScriptBridge.Of(script.Engine) is { } bridge)
        {
            byte[]? copied;
            try
            {
                copied = bridge.CopyOut(value);
            }
            catch
            {
                script.Dispose();
                throw;
            }
            if (copied != null)
            {
                script.Dispose();
                return copied;
            }
        }
        switch (value)
        {
            case ITypedArray<byte> bytes:
                try
                {
                    return bytes.Length == 0 ? [] : bytes.ToArray();
                }
                finally
                {
                    Release(bytes);
                }
            case IArrayBufferView view:
                try
                {
                    return CopyOut(view.Size, view.ReadBytes);
                }
                finally
                {
                    Release(view);
                }
            case IArrayBuffer buffer:
                try
                {
                    return CopyOut(buffer.Size, buffer.ReadBytes);
                }
                finally
                {
                    (buffer as IDisposable)?.Dispose();
                }
            case StagedBytes staged:
                return staged.Take();
            case HostObject { Target: ScriptByteBuffer b }:
                return b.Bytes.AsSpan(0, b.Count).ToArray();
            default:
                return null;
        }
    }

    private static byte[] CopyOut(ulong size, Func<ulong, ulong, byte[], ulong, ulong> read)
    {
        var bytes = new byte[size];
        if (bytes.Length > 0)
            read(0, (ulong)bytes.Length, bytes, 0);
        return bytes;
    }

    // Reading a view's size makes a handle for the buffer behind it too.
    private static void Release(IArrayBufferView view)
    {
        (view.ArrayBuffer as IDisposable)?.Dispose();
        (view as IDisposable)?.Dispose();
    }

    /// <summary>A value that came back from the script (a result or a by-reference holder) as a host value of T.</summary>
    public static T To<T>(ScriptBridge bridge, object? value) => (T)To(bridge, value, typeof(T))!;

    public static object? To(ScriptBridge bridge, object? value, Type type)
    {
        if (value is null or Undefined)
            return type.IsValueType && Nullable.GetUnderlyingType(type) == null ? Activator.CreateInstance(type) : null;
        if (type == typeof(object))
            return bridge.FromScript(value);
        if (value is HostObject host)
            return host.Target;
        if (value is HostType entry && type.IsAssignableFrom(typeof(Type)))
            return entry.Binding.Type;
        if (type == typeof(byte[]) && BytesOf(value) is { } bytes)
            return bytes;
        if (type == typeof(string))
            return value as string ?? Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture);
        if (type == typeof(ScriptByteBuffer))
            return ToByteBuffer(value);
        var inner = Nullable.GetUnderlyingType(type) ?? type;
        if (value is BigInteger big)
        {
            if (inner == typeof(long)) return ToInt64(big);
            if (inner == typeof(ulong)) return ToUInt64(big);
            value = (double)big;
        }
        if (value is bool flag)
            return inner == typeof(bool) ? flag : throw new InvalidCastException("cannot convert a boolean to " + TypeDisplayName.Of(type));
        if (value is double or int or float or long && (inner.IsPrimitive || inner.IsEnum || inner == typeof(decimal)))
        {
            var d = Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
            if (inner.IsEnum) return Enum.ToObject(inner, ToInt64(d));
            return Type.GetTypeCode(inner) switch
            {
                TypeCode.Int32 => ToInt32(d),
                TypeCode.UInt32 => ToUInt32(d),
                TypeCode.Int16 => ToInt16(d),
                TypeCode.UInt16 => ToUInt16(d),
                TypeCode.SByte => ToSByte(d),
                TypeCode.Byte => ToByte(d),
                TypeCode.Char => ToChar(d),
                TypeCode.Int64 => ToInt64(d),
                TypeCode.UInt64 => (ulong)ToInt64(d),
                TypeCode.Single => (float)d,
                TypeCode.Double => d,
                TypeCode.Decimal => (decimal)d,
                TypeCode.Boolean => d != 0,
                _ => throw new InvalidCastException("cannot convert to " + TypeDisplayName.Of(type)),
            };
        }
        var converted = bridge.FromScript(value);
        return converted != null && type.IsInstanceOfType(converted)
            ? converted
            : throw new InvalidCastException("cannot convert " + (converted?.GetType().Name ?? "null") + " to " + TypeDisplayName.Of(type));
    }
}

/*
 * Stores in Last a tag for the Write overload that ran, such as "short:7" or "range:1,2", so a
 * caller can read back which one was chosen. MakeBytes and MakeChars supply zeroed arrays to pass
 * in; a negative length throws.
 */
namespace Fixtures;

/// <summary>A stream-writer-like overload set: short, float, double, decimal, byte[], byte[] with range, char, char[].</summary>
public class Writer
{
    public string? Last;

    public void Write(short value) => Last = "short:" + value;
    public void Write(float value) => Last = "float";
    public void Write(double value) => Last = "double";
    public void Write(decimal value) => Last = "decimal";
    public void Write(byte[] value) => Last = "bytes:" + value.Length;
    public void Write(byte[] value, int index, int count) => Last = "range:" + index + "," + count;
    public void Write(char value) => Last = "char";
    public void Write(char[] value) => Last = "chars:" + value.Length;

    public static byte[] MakeBytes(int n) => new byte[n];

    public static char[] MakeChars(int n) => new char[n];
}

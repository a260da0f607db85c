namespace Fixtures;

/// <summary>An overload set declared in the order decimal, bool, char, double, short, int, long, float, ushort, uint, ulong.</summary>
public static class Converter
{
    public static string GetBytes(decimal value) => "decimal";
    public static string GetBytes(bool value) => "bool";
    public static string GetBytes(char value) => "char:" + (int)value;
    public static string GetBytes(double value) => "double";
    public static string GetBytes(short value) => "short";
    public static string GetBytes(int value) => "int";
    public static string GetBytes(long value) => "long:" + value;
    public static string GetBytes(float value) => "float";
    public static string GetBytes(ushort value) => "ushort";
    public static string GetBytes(uint value) => "uint";
    public static string GetBytes(ulong value) => "ulong";
}

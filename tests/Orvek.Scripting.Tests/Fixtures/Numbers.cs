/*
 * Passes numbers through typed parameters and returns them, the smaller integers as double, so
 * that a caller can see what each conversion did to a value.
 */
namespace Fixtures;

/// <summary>Integer and float conversions, constants, read-only and writable static members, a structure member.</summary>
public static class Numbers
{
    public const float UpdateCd = 0.03f;
    public static readonly float RoleScale = 1.4f;
    public static Spot Offset = new(1, 2);

    public static double Int(int v) => v;
    public static double UInt(uint v) => v;
    public static double Short(short v) => v;
    public static double UShort(ushort v) => v;
    public static double Byte(byte v) => v;
    public static double SByte(sbyte v) => v;
    public static long Long(long v) => v;
    public static ulong ULong(ulong v) => v;
    public static float Float(float v) => v;
    public static string Bits(ulong v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>
    /// The shift binds before the or, giving 2^63 + 5 = 9223372036854775813, too large for a long
    /// and not exact as a double.
    /// </summary>
    public static ulong Big() => 1UL << 63 | 5;
}

/*
 * Converts between script values and host values, one argument or result at a time. Reads come in
 * pairs, one taking the argument list and a position, the other a lone value such as a setter
 * receives, and the pairs often share a private converter. A mismatch reads as 0, false or null
 * for numbers, booleans and strings, but throws InvalidCastException for decimals, structures,
 * class references and callbacks. The Match tests inspect an argument without converting it, so a
 * member can test first and read afterwards. The class keeps no state of its own; a bridge is
 * passed in where a conversion needs one.
 */
using System.Numerics;
using Microsoft.ClearScript;
using Microsoft.ClearScript.JavaScript;
using Microsoft.ClearScript.V8.FastProxy;

namespace Orvek.Scripting.Binding;

/// <summary>
/// What generated bindings call: plain reads of arguments by position (no checks), the kind tests of checking
/// members, and result writes. A position at or beyond the argument count reads as undefined.
/// </summary>
public static class Bind
{
    // ---- bound object -------------------------------------------------------------------------------------------

    /// <summary>The bound object if it is a T, else null (a call through null then fails as a null reference).</summary>
    public static T? Self<T>(HostObject? self) where T : class => self?.Target as T;

    /// <summary>
    /// Returns an unboxed copy, so changes made to it reach the host object only through
    /// StoreSelfValue. A struct cannot be null, so a wrong or missing object throws here with the
    /// same exception type that a call through a null Self result gives.
    /// </summary>
    public static T SelfValue<T>(HostObject? self) where T : struct =>
        self?.Target is T value ? value : throw new NullReferenceException("the bound object is not a " + TypeDisplayName.Of(typeof(T)));

    /// <summary>
    /// Completes the round trip begun by SelfValue: after a member has changed the copy, the new
    /// value is boxed and replaces the old target.
    /// </summary>
    public static void StoreSelfValue<T>(HostObject? self, T value) where T : struct
    {
        // With no bound object there is nowhere to store the value, and it is dropped.
        if (self != null)
            self.Target = value;
    }

    // ---- plain reads --------------------------------------------------------------------------------------------

    private static bool Number(in V8FastArgs a, int i, out double d)
    {
        // True is returned only for a real script number; a number taken from a host object is
        // still delivered in d, but with false.
        if (i < a.Count && a.TryGet(i, out d))
            return true;
        // A host object holding a boxed long 7 gives 7.0. Strings are IConvertible too, so they
        // are excluded by name: otherwise their text would be parsed, and "abc" would throw
        // instead of reading as 0. Other convertible types can still throw, as DateTime does when
        // asked for a double.
        d = i < a.Count && a.TryGet(i, out object? o) && o is HostObject { Target: IConvertible c } and not HostObject { Target: string }
            ? Convert.ToDouble(c, System.Globalization.CultureInfo.InvariantCulture)
            : 0;
        return false;
    }

    /// <summary>
    /// Same rules as the positional overload, without the report of whether a script number was
    /// found.
    /// </summary>
    private static double Number(in V8FastArg a)
    {
        if (a.TryGet(out double d))
            return d;
        return a.TryGet(out object? o) && o is HostObject { Target: IConvertible c } and not HostObject { Target: string }
            ? Convert.ToDouble(c, System.Globalization.CultureInfo.InvariantCulture)
            : 0;
    }

    /// <summary>
    /// The flag can be ignored because d is assigned on both paths, with 0 for a missing or
    /// unconvertible argument.
    /// </summary>
    private static double Num(in V8FastArgs a, int i)
    {
        Number(a, i, out var d);
        return d;
    }

    /// <summary>
    /// The integer reads all fetch a double first and leave fractions and out-of-range values to
    /// the ScriptConvert method for the target type, so a missing argument is converted as 0.
    /// </summary>
    public static int Int32(in V8FastArgs a, int i) => ScriptConvert.ToInt32(Num(a, i));
    public static uint UInt32(in V8FastArgs a, int i) => ScriptConvert.ToUInt32(Num(a, i));
    public static short Int16(in V8FastArgs a, int i) => ScriptConvert.ToInt16(Num(a, i));
    public static ushort UInt16(in V8FastArgs a, int i) => ScriptConvert.ToUInt16(Num(a, i));
    public static byte Byte(in V8FastArgs a, int i) => ScriptConvert.ToByte(Num(a, i));
    public static sbyte SByte(in V8FastArgs a, int i) => ScriptConvert.ToSByte(Num(a, i));
    public static char Char(in V8FastArgs a, int i) => ScriptConvert.ToChar(Num(a, i));
    /// <summary>
    /// Precision is lost to the nearest float, and a finite double beyond the float range becomes
    /// infinity rather than an error.
    /// </summary>
    public static float Single(in V8FastArgs a, int i) => (float)Num(a, i);
    public static double Double(in V8FastArgs a, int i) => Num(a, i);

    public static int Int32(in V8FastArg a) => ScriptConvert.ToInt32(Number(a));
    public static uint UInt32(in V8FastArg a) => ScriptConvert.ToUInt32(Number(a));
    public static short Int16(in V8FastArg a) => ScriptConvert.ToInt16(Number(a));
    public static ushort UInt16(in V8FastArg a) => ScriptConvert.ToUInt16(Number(a));
    public static byte Byte(in V8FastArg a) => ScriptConvert.ToByte(Number(a));
    public static sbyte SByte(in V8FastArg a) => ScriptConvert.ToSByte(Number(a));
    public static char Char(in V8FastArg a) => ScriptConvert.ToChar(Number(a));
    public static float Single(in V8FastArg a) => (float)Number(a);
    public static double Double(in V8FastArg a) => Number(a);

    /// <summary>
    /// No truthiness is applied: a string such as "yes" reads as false, because only a boolean or a
    /// host object holding one counts.
    /// </summary>
    public static bool Boolean(in V8FastArgs a, int i) =>
        i < a.Count && (a.TryGet(i, out bool b) ? b : a.TryGet(i, out object? o) && o is HostObject { Target: bool hb } && hb);

    public static bool Boolean(in V8FastArg a) =>
        a.TryGet(out bool b) ? b : a.TryGet(out object? o) && o is HostObject { Target: bool hb } && hb;

    /// <summary>
    /// Nothing is formatted into text: a script number 5 reads as null, just as a missing argument
    /// does.
    /// </summary>
    public static string? String(in V8FastArgs a, int i) =>
        i < a.Count && a.TryGet(i, out string? s) ? s : i < a.Count && a.TryGet(i, out object? o) && o is HostObject { Target: string hs } ? hs : null;

    public static string? String(in V8FastArg a) =>
        a.TryGet(out string? s) ? s : a.TryGet(out object? o) && o is HostObject { Target: string hs } ? hs : null;

    /// <summary>
    /// Read as an object, not a double, because a 64-bit value may arrive as a BigInt or inside a
    /// host object, and a double would round large values.
    /// </summary>
    public static long Int64(in V8FastArgs a, int i)
    {
        if (i >= a.Count || !a.TryGet(i, out object? o))
            return 0;
        return ToInt64(o);
    }

    public static long Int64(in V8FastArg a) => a.TryGet(out object? o) ? ToInt64(o) : 0;

    /// <summary>
    /// The signed read keeps the 64 bits and the cast restores them: a host ulong.MaxValue passes
    /// through Int64 as -1 and comes back as ulong.MaxValue.
    /// </summary>
    public static ulong UInt64(in V8FastArgs a, int i) => unchecked((ulong)Int64(a, i));

    public static ulong UInt64(in V8FastArg a) => unchecked((ulong)Int64(a));

    /// <summary>
    /// Kinds without an arm read as 0 instead of throwing, unlike ToDecimal.
    /// </summary>
    private static long ToInt64(object? o) => o switch
    {
        BigInteger b => ScriptConvert.ToInt64(b),
        double d => ScriptConvert.ToInt64(d),
        int n => n,
        HostObject { Target: long l } => l,
        HostObject { Target: ulong u } => unchecked((long)u),
        _ => 0,
    };

    public static decimal Decimal(in V8FastArgs a, int i) =>
        i < a.Count && a.TryGet(i, out object? o) ? ToDecimal(o) : 0m;

    public static decimal Decimal(in V8FastArg a) => a.TryGet(out object? o) ? ToDecimal(o) : 0m;

    /// <summary>
    /// The cast from double throws OverflowException for NaN, the infinities and values outside the
    /// decimal range, such as 1e30. A string is not parsed and ends in the cast error.
    /// </summary>
    private static decimal ToDecimal(object? o) => o switch
    {
        HostObject { Target: decimal m } => m,
        double d => (decimal)d,
        int n => n,
        _ => throw new InvalidCastException("cannot convert " + KindOf(o) + " to decimal"),
    };

    /// <summary>A reference-type parameter: the host object, or null; a host object of another class is a cast error.</summary>
    public static T? Object<T>(in V8FastArgs a, int i) where T : class =>
        i < a.Count && a.TryGet(i, out object? o) ? ToObject<T>(o) : null;

    public static T? Object<T>(in V8FastArg a) where T : class => a.TryGet(out object? o) ? ToObject<T>(o) : null;

    private static T? ToObject<T>(object? o) where T : class => o switch
    {
        // Tested first so that an explicit null or undefined gives null, as a missing argument
        // does, and not the cast error at the end.
        null or Undefined => null,
        HostObject { Target: T t } => t,
        // A type entry (host.Map2D) is the script's name for a System.Type.
        HostType { Binding.Type: T type } => type,
        // A plain read of a host byte array takes a script byte buffer's bytes; members that check still refuse it.
        IArrayBufferView or IArrayBuffer or StagedBytes when typeof(T) == typeof(byte[]) => (T)(object)ScriptConvert.BytesOf(o)!,
        _ => throw new InvalidCastException("cannot convert " + KindOf(o) + " to " + TypeDisplayName.Of(typeof(T))),
    };

    /// <summary>A structure parameter: a copy of the value a host object holds.</summary>
    public static T Value<T>(in V8FastArgs a, int i) where T : struct =>
        i < a.Count && a.TryGet(i, out object? o) ? ToValue<T>(o) : throw NotA<T>(null);

    /// <summary>
    /// A struct has no null to fall back on, so an absent value throws; NotA gets null and KindOf
    /// names it NullOrUndefined in the message.
    /// </summary>
    public static T Value<T>(in V8FastArg a) where T : struct => a.TryGet(out object? o) ? ToValue<T>(o) : throw NotA<T>(null);

    /// <summary>
    /// The type must match exactly, since unboxing does not widen: a host object holding an int is
    /// refused when T is long.
    /// </summary>
    private static T ToValue<T>(object? o) where T : struct => o is HostObject { Target: T t } ? t : throw NotA<T>(o);

    private static InvalidCastException NotA<T>(object? o) =>
        new("cannot convert " + KindOf(o) + " to " + TypeDisplayName.Of(typeof(T)));

    /// <summary>The general conversion of a parameter declared as object.</summary>
    public static object? Any(ScriptBridge bridge, in V8FastArgs a, int i) =>
        i < a.Count && a.TryGet(i, out object? o) ? bridge.FromScript(o) : null;

    public static object? Any(ScriptBridge bridge, in V8FastArg a) => a.TryGet(out object? o) ? bridge.FromScript(o) : null;

    public static T? Callback<T>(ScriptBridge bridge, in V8FastArgs a, int i, CallbackFactory<T> factory) where T : Delegate =>
        i < a.Count && a.TryGet(i, out object? o) ? ToCallback(bridge, o, factory) : null;

    public static T? Callback<T>(ScriptBridge bridge, in V8FastArg a, CallbackFactory<T> factory) where T : Delegate =>
        a.TryGet(out object? o) ? ToCallback(bridge, o, factory) : null;

    /// <summary>
    /// A host delegate of the right type is returned as it is, without a wrapper. A script function
    /// goes to the bridge together with the factory that can build the delegate type.
    /// </summary>
    private static T? ToCallback<T>(ScriptBridge bridge, object? o, CallbackFactory<T> factory) where T : Delegate => o switch
    {
        null or Undefined => null,
        HostObject { Target: T d } => d,
        IJavaScriptObject { Kind: JavaScriptObjectKind.Function } and ScriptObject f => bridge.GetCallback(f, factory),
        _ => throw new InvalidCastException("cannot convert " + KindOf(o) + " to " + TypeDisplayName.Of(typeof(T))),
    };

    public static ScriptByteBuffer? Bytes(in V8FastArgs a, int i) =>
        i < a.Count && a.TryGet(i, out object? o) ? ScriptConvert.ToByteBuffer(o) : null;

    public static ScriptByteBuffer? Bytes(in V8FastArg a) => a.TryGet(out object? o) ? ScriptConvert.ToByteBuffer(o) : null;

    /// <summary>An out or ref parameter: the script passes a holder object whose "value" carries the value.</summary>
    public static T RefIn<T>(ScriptBridge bridge, in V8FastArgs a, int i)
    {
        // Without a holder object the parameter starts as default(T), so a script may omit an
        // argument whose incoming value does not matter.
        if (i < a.Count && a.TryGet(i, out object? o) && o is ScriptObject holder)
            return ScriptConvert.To<T>(bridge, holder.GetProperty("value"));
        return default!;
    }

    public static void RefOut<T>(ScriptBridge bridge, in V8FastArgs a, int i, T value)
    {
        // Writes to the same "value" property that RefIn reads. When the script passed no holder,
        // the value is discarded without an error.
        if (i < a.Count && a.TryGet(i, out object? o) && o is ScriptObject holder)
            holder.SetProperty("value", bridge.ToScript(value));
    }

    // ---- kind tests of checking members -------------------------------------------------------------------------

    public static ScriptValueKind Kind(in V8FastArgs a, int i)
    {
        // Missing, undefined and null arguments are settled here, before a value is fetched, and
        // count as one kind.
        if (i >= a.Count || a.IsUndefined(i) || a.IsNull(i))
            return ScriptValueKind.NullOrUndefined;
        return a.TryGet(i, out object? o) ? KindOf(o) : ScriptValueKind.Unrecognised;
    }

    /// <summary>
    /// The first matching arm wins, so order matters: functions, arrays and byte buffers are also
    /// IJavaScriptObject and must be tested before the general arm, or they would be reported as
    /// PlainObject.
    /// </summary>
    public static ScriptValueKind KindOf(object? o) => o switch
    {
        null or Undefined => ScriptValueKind.NullOrUndefined,
        double or int or float => ScriptValueKind.Number,
        BigInteger => ScriptValueKind.BigInt,
        string => ScriptValueKind.String,
        bool => ScriptValueKind.Boolean,
        StagedBytes => ScriptValueKind.ByteBuffer,
        IV8FastHostObject => ScriptValueKind.HostObject,
        IJavaScriptObject { Kind: JavaScriptObjectKind.Function } => ScriptValueKind.Function,
        IJavaScriptObject { Kind: JavaScriptObjectKind.Array } => ScriptValueKind.Array,
        IArrayBuffer or IArrayBufferView => ScriptValueKind.ByteBuffer,
        IJavaScriptObject => ScriptValueKind.PlainObject,
        DateTime => ScriptValueKind.Date,
        _ => ScriptValueKind.Unrecognised,
    };

    /// <summary>The host value of an argument: a host object's target, or the System.Type of a type entry.</summary>
    private static object? HostTarget(in V8FastArgs a, int i) =>
        i < a.Count && a.TryGet(i, out object? o) ? o switch
        {
            HostObject h => h.Target,
            HostType t => t.Binding.Type,
            _ => null,
        } : null;

    /// <summary>A number; or a host object holding exactly this built-in type.</summary>
    public static bool MatchNumber<T>(in V8FastArgs a, int i) where T : struct =>
        Kind(a, i) == ScriptValueKind.Number || HostTarget(a, i) is T;

    /// <summary>
    /// A script number does not match: 5n passes and 5 fails, although the Int64 read would accept
    /// both.
    /// </summary>
    public static bool MatchBigInt<T>(in V8FastArgs a, int i) where T : struct =>
        Kind(a, i) == ScriptValueKind.BigInt || HostTarget(a, i) is T;

    public static bool MatchBoolean(in V8FastArgs a, int i) =>
        Kind(a, i) == ScriptValueKind.Boolean || HostTarget(a, i) is bool;

    /// <summary>
    /// The mask accepts either kind in one test, which relies on each kind having its own bit. Null
    /// passes because String can return it.
    /// </summary>
    public static bool MatchString(in V8FastArgs a, int i) =>
        (Kind(a, i) & (ScriptValueKind.String | ScriptValueKind.NullOrUndefined)) != 0 || HostTarget(a, i) is string;

    public static bool MatchObject<T>(in V8FastArgs a, int i) where T : class
    {
        var kind = Kind(a, i);
        // Null is accepted since Object can return it; MatchValue refuses it, as a structure
        // cannot be null.
        return kind == ScriptValueKind.NullOrUndefined || (kind == ScriptValueKind.HostObject && HostTarget(a, i) is T);
    }

    public static bool MatchValue<T>(in V8FastArgs a, int i) where T : struct => HostTarget(a, i) is T;

    public static bool MatchCallback<T>(in V8FastArgs a, int i) where T : Delegate
    {
        var kind = Kind(a, i);
        // Accepts the same three cases that ToCallback converts, so the two must change together.
        return kind is ScriptValueKind.NullOrUndefined or ScriptValueKind.Function ||
               (kind == ScriptValueKind.HostObject && HostTarget(a, i) is T);
    }

    /// <summary>
    /// Null does not match here, though Bytes itself returns null for a missing argument.
    /// </summary>
    public static bool MatchBytes(in V8FastArgs a, int i) => Kind(a, i) == ScriptValueKind.ByteBuffer;

    // ---- results ------------------------------------------------------------------------------------------------

    public static void SetString(in V8FastResult r, string? value)
    {
        // A null string is written explicitly as null, so the script does not see undefined.
        if (value == null)
            r.SetNull();
        else
            r.Set(value);
    }

    /// <summary>
    /// Sent as a BigInt because a script number is exact only up to 2^53: 9007199254740993 would
    /// arrive as 9007199254740992.
    /// </summary>
    public static void SetInt64(in V8FastResult r, long value) => r.Set(new BigInteger(value));

    /// <summary>
    /// The bits are reinterpreted as signed, so ulong.MaxValue reaches the script as -1n; UInt64
    /// applies the opposite cast on the way in.
    /// </summary>
    public static void SetUInt64(in V8FastResult r, ulong value) => r.Set(new BigInteger(unchecked((long)value)));

    public static void SetObject(ScriptBridge bridge, in V8FastResult r, object? value) => bridge.SetResult(r, value);

    /// <summary>Every host failure inside a binding reaches the script as "c# exception:" + message + ",stack:" + trace.</summary>
    public static ScriptError Fail(Exception failure) => ScriptError.FromHost(failure);
}

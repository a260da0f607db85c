/*
 * Decides how a C# type crosses between scripts and C#, and returns the source text that does it;
 * no value is converted here. Of sorts a type symbol into a ConvKind, and Read, Match and Write
 * switch on that kind to build a call as a string. Those strings depend on names that the
 * generated code must have in scope: a, v, r and bridge. Unsupported has no case of its own in the
 * three switches and would land in their default branches, so it has to be ruled out with Of
 * beforehand.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Orvek.Scripting.Generator;

/// <summary>How one declared type crosses: its plain read, its kind test and its result write.</summary>
internal enum ConvKind
{
    /// <summary>
    /// Object is System.Object itself, which can hold any value; Reference is what remains of the
    /// reference types, such as classes, interfaces and arrays.
    /// </summary>
    Unsupported, Void, String, Boolean, Int32, UInt32, Int16, UInt16, Byte, SByte, Char, Single, Double, Int64, UInt64,
    Decimal, Enum, Struct, Delegate, ByteBuffer, Object, Reference,
}

internal static class Conv
{
    /// <summary>
    /// Starts with global:: so the emitted calls resolve whatever namespace or usings surround
    /// them.
    /// </summary>
    private const string B = "global::Orvek.Scripting.Binding.Bind";

    /// <summary>
    /// Goes from special to general: the enum test must precede IsValueType, because an enum is a
    /// value type too and would come out as Struct. A nullable such as int? has no special type of
    /// its own here, so it becomes Struct, not Int32.
    /// </summary>
    public static ConvKind Of(ITypeSymbol t)
    {
        // Pointers and ref-like types cannot be type arguments or be boxed, and a type parameter
        // has no concrete type to spell in the generated code.
        if (t == null || t.TypeKind == TypeKind.Pointer || t.TypeKind == TypeKind.FunctionPointer || t.TypeKind == TypeKind.TypeParameter ||
            t.TypeKind == TypeKind.Dynamic || t.TypeKind == TypeKind.Error || t.IsRefLikeType)
            return ConvKind.Unsupported;
        switch (t.SpecialType)
        {
            case SpecialType.System_Void: return ConvKind.Void;
            case SpecialType.System_String: return ConvKind.String;
            case SpecialType.System_Boolean: return ConvKind.Boolean;
            case SpecialType.System_Int32: return ConvKind.Int32;
            case SpecialType.System_UInt32: return ConvKind.UInt32;
            case SpecialType.System_Int16: return ConvKind.Int16;
            case SpecialType.System_UInt16: return ConvKind.UInt16;
            case SpecialType.System_Byte: return ConvKind.Byte;
            case SpecialType.System_SByte: return ConvKind.SByte;
            case SpecialType.System_Char: return ConvKind.Char;
            case SpecialType.System_Single: return ConvKind.Single;
            case SpecialType.System_Double: return ConvKind.Double;
            case SpecialType.System_Int64: return ConvKind.Int64;
            case SpecialType.System_UInt64: return ConvKind.UInt64;
            case SpecialType.System_Decimal: return ConvKind.Decimal;
            case SpecialType.System_Object: return ConvKind.Object;
        }
        if (t.TypeKind == TypeKind.Enum) return ConvKind.Enum;
        // A delegate with a ref, out or in parameter, or a ref return, gets null from Invoke and
        // so is unsupported.
        if (t.TypeKind == TypeKind.Delegate) return Invoke(t) == null ? ConvKind.Unsupported : ConvKind.Delegate;
        // Compared without the nullable annotation: a `ScriptByteBuffer?` field is the byte buffer too.
        if (t.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString() == "Orvek.Scripting.ScriptByteBuffer") return ConvKind.ByteBuffer;
        if (t.IsValueType) return ConvKind.Struct;
        return ConvKind.Reference;
    }

    /// <summary>The Invoke of a delegate type, when every parameter is passed by value.</summary>
    public static IMethodSymbol Invoke(ITypeSymbol t)
    {
        // Null for a type that is not a delegate, so callers can pass any type symbol.
        var invoke = (t as INamedTypeSymbol)?.DelegateInvokeMethod;
        if (invoke == null) return null;
        foreach (var p in invoke.Parameters)
            if (p.RefKind != RefKind.None || p.Type.IsRefLikeType || p.Type.TypeKind == TypeKind.Pointer) return null;
        return invoke.ReturnsByRef || invoke.ReturnsByRefReadonly ? null : invoke;
    }

    /// <summary>Plain read of argument <paramref name="index"/> (args "a"), or of the assigned value when index is null (arg "v").</summary>
    public static string Read(ITypeSymbol t, string index, string callbackField)
    {
        // The index is source text pasted in as it stands. For an int, index "0" ends in
        // ".Int32(a, 0)" and a null index in ".Int32(v)".
        var at = index == null ? "v" : "a, " + index;
        var code = Names.Code(t);
        switch (Of(t))
        {
            case ConvKind.String: return B + ".String(" + at + ")";
            case ConvKind.Boolean: return B + ".Boolean(" + at + ")";
            case ConvKind.Int32: return B + ".Int32(" + at + ")";
            case ConvKind.UInt32: return B + ".UInt32(" + at + ")";
            case ConvKind.Int16: return B + ".Int16(" + at + ")";
            case ConvKind.UInt16: return B + ".UInt16(" + at + ")";
            case ConvKind.Byte: return B + ".Byte(" + at + ")";
            case ConvKind.SByte: return B + ".SByte(" + at + ")";
            case ConvKind.Char: return B + ".Char(" + at + ")";
            case ConvKind.Single: return B + ".Single(" + at + ")";
            case ConvKind.Double: return B + ".Double(" + at + ")";
            case ConvKind.Int64: return B + ".Int64(" + at + ")";
            case ConvKind.UInt64: return B + ".UInt64(" + at + ")";
            case ConvKind.Decimal: return B + ".Decimal(" + at + ")";
            case ConvKind.Enum:
                var underlying = ((INamedTypeSymbol)t).EnumUnderlyingType;
                // Enums are read as integers and cast to their own type. Only long and ulong enums
                // take the 64-bit read; the rest, uint included, go through Int32.
                var wide = underlying.SpecialType == SpecialType.System_Int64 || underlying.SpecialType == SpecialType.System_UInt64;
                return "(" + code + ")" + B + (wide ? ".Int64(" : ".Int32(") + at + ")";
            case ConvKind.Struct: return B + ".Value<" + code + ">(" + at + ")";
            // The only kind that uses callbackField; for the others the argument is ignored.
            case ConvKind.Delegate: return B + ".Callback<" + code + ">(bridge, " + at + ", " + callbackField + ")";
            case ConvKind.ByteBuffer: return B + ".Bytes(" + at + ")";
            case ConvKind.Object: return B + ".Any(bridge, " + at + ")";
            default: return B + ".Object<" + code + ">(" + at + ")";
        }
    }

    /// <summary>The kind test of a checking member for argument <paramref name="index"/>.</summary>
    public static string Match(ITypeSymbol t, string index)
    {
        var code = Names.Code(t);
        var at = "(a, " + index + ")";
        switch (Of(t))
        {
            case ConvKind.String: return B + ".MatchString" + at;
            case ConvKind.Boolean: return B + ".MatchBoolean" + at;
            // Plain 64-bit integers have a test apart from the other numbers. An enum over long is
            // still kind Enum, so it goes to MatchNumber below.
            case ConvKind.Int64: case ConvKind.UInt64: return B + ".MatchBigInt<" + code + ">" + at;
            case ConvKind.Int32: case ConvKind.UInt32: case ConvKind.Int16: case ConvKind.UInt16: case ConvKind.Byte:
            case ConvKind.SByte: case ConvKind.Char: case ConvKind.Single: case ConvKind.Double: case ConvKind.Enum:
                return B + ".MatchNumber<" + code + ">" + at;
            case ConvKind.Decimal: case ConvKind.Struct: return B + ".MatchValue<" + code + ">" + at;
            case ConvKind.Delegate: return B + ".MatchCallback<" + code + ">" + at;
            case ConvKind.ByteBuffer: return B + ".MatchBytes" + at;
            // Any argument fits a parameter of type object, so the test is a constant.
            case ConvKind.Object: return "true";
            default: return B + ".MatchObject<" + code + ">" + at;
        }
    }

    /// <summary>Hands <paramref name="value"/> of type t to the result "r".</summary>
    public static string Write(ITypeSymbol t, string value)
    {
        switch (Of(t))
        {
            // For void the value is the call itself, and only needs a semicolon to become a
            // statement.
            case ConvKind.Void: return value + ";";
            case ConvKind.String: return B + ".SetString(r, " + value + ");";
            case ConvKind.Boolean: case ConvKind.Int32: case ConvKind.UInt32: case ConvKind.Int16: case ConvKind.UInt16:
            case ConvKind.Byte: case ConvKind.SByte: case ConvKind.Double:
                return "r.Set(" + value + ");";
            // A char is handed over as its code, 'A' as 65. The emitted cast binds tighter than
            // any binary operator, so value should be a single operand such as a call or member
            // access.
            case ConvKind.Single: case ConvKind.Char: return "r.Set((double)" + value + ");";
            case ConvKind.Int64: return B + ".SetInt64(r, " + value + ");";
            case ConvKind.UInt64: return B + ".SetUInt64(r, " + value + ");";
            case ConvKind.Enum:
                // Casts to the underlying integer and then to double: a byte enum gives
                // "r.Set((double)(byte)value);".
                return "r.Set((double)(" + Names.Code(((INamedTypeSymbol)t).EnumUnderlyingType) + ")" + value + ");";
            // Decimals, structs, delegates, byte buffers, object and the remaining reference types
            // all leave through here, with the bridge.
            default: return B + ".SetObject(bridge, r, " + value + ");";
        }
    }

    /// <summary>A declared default value as a C# constant of the parameter's type.</summary>
    public static string Default(IParameterSymbol p)
    {
        var code = Names.Code(p.Type);
        // A null default also stands for "= default" on a struct parameter, so it is written as
        // default(T) and not as null, which would not compile there.
        if (!p.HasExplicitDefaultValue || p.ExplicitDefaultValue == null)
            return "default(" + code + ")";
        var value = p.ExplicitDefaultValue;
        // NaN and the infinities have no literal form in C#, so they are written as named
        // constants before the formatting below.
        if (value is float f)
        {
            if (float.IsNaN(f)) return "float.NaN";
            if (float.IsPositiveInfinity(f)) return "float.PositiveInfinity";
            if (float.IsNegativeInfinity(f)) return "float.NegativeInfinity";
        }
        if (value is double d)
        {
            if (double.IsNaN(d)) return "double.NaN";
            if (double.IsPositiveInfinity(d)) return "double.PositiveInfinity";
            if (double.IsNegativeInfinity(d)) return "double.NegativeInfinity";
        }
        // The first flag quotes strings and chars, the second keeps integers out of hexadecimal.
        // The suffixes then fix the literal's type: 0.5f becomes "0.5f" and the double 1 becomes
        // "1.0".
        var literal = SymbolDisplay.FormatPrimitive(value, true, false);
        if (value is float) literal += "f";
        else if (value is decimal) literal += "m";
        else if (value is double && !literal.Contains(".") && !literal.Contains("E")) literal += ".0";
        // An enum's default arrives as its underlying integer, so the cast restores the type. The
        // parentheses matter for negative values: (E)-1 would parse as a subtraction, (E)(-1) does
        // not.
        return "(" + code + ")(" + literal + ")";
    }
}

/*
 * Builds a readable type name by recursion: array elements, declaring types and generic arguments
 * go back through Of, and Keyword ends the descent for built-in types. Other types get their
 * declaring type or namespace in front. No state is kept between calls.
 */
using System.Text;

namespace Orvek.Scripting.Binding;

/// <summary>The display names scripts and error texts use for host types.</summary>
public static class TypeDisplayName
{
    public static string Of(Type type)
    {
        if (type.IsArray)
            return Of(type.GetElementType()!) + "[]";
        var keyword = Keyword(type);
        if (keyword != null)
            return keyword;
        var sb = new StringBuilder();
        // A generic parameter also counts as nested; following its declaring type could list that
        // same parameter again without end.
        if (type.IsNested && !type.IsGenericParameter)
            sb.Append(Of(type.DeclaringType!)).Append('.');
        else if (!string.IsNullOrEmpty(type.Namespace))
            sb.Append(type.Namespace).Append('.');
        var name = type.Name;
        var tick = name.IndexOf('`');
        sb.Append(tick < 0 ? name : name[..tick]);
        if (type.IsGenericType)
        {
            // For Dictionary<string, int>.Enumerator both arguments belong to the outer type, so
            // none are left and no brackets follow.
            var args = type.GetGenericArguments();
            // Nested types of generic types repeat the outer arguments; only the own ones belong here.
            var own = type.IsNested ? args.Skip(type.DeclaringType!.GetGenericArguments().Length).ToArray() : args;
            if (own.Length > 0 && tick >= 0)
                sb.Append('<').Append(string.Join(", ", own.Select(Of))).Append('>');
        }
        return sb.ToString();
    }

    /// <summary>
    /// GetTypeCode reports an enum's underlying type, so without the first test an int-based enum
    /// would be named "int".
    /// </summary>
    private static string? Keyword(Type t) => t.IsEnum ? null : Type.GetTypeCode(t) switch
    {
        TypeCode.Boolean => "bool",
        TypeCode.Byte => "byte",
        TypeCode.SByte => "sbyte",
        TypeCode.Char => "char",
        TypeCode.Int16 => "short",
        TypeCode.UInt16 => "ushort",
        TypeCode.Int32 => "int",
        TypeCode.UInt32 => "uint",
        TypeCode.Int64 => "long",
        TypeCode.UInt64 => "ulong",
        TypeCode.Single => "float",
        TypeCode.Double => "double",
        TypeCode.Decimal => "decimal",
        TypeCode.String => "string",
        _ when t == typeof(object) => "object",
        _ when t == typeof(void) => "void",
        _ => null,
    };
}

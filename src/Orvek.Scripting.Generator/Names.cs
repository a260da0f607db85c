/*
 * Spells type symbols as text in three forms: C# code, a readable display name, and an identifier
 * for a wrapper class. WrapClassName is built from Display, so a change to the display form also
 * renames wrapper classes.
 */
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Orvek.Scripting.Generator;

internal static class Names
{
    /// <summary>Fully qualified C# spelling of a type, for generated code.</summary>
    public static string Code(ITypeSymbol type) => type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    /// <summary>The display name scripts and error texts use: namespace, keywords, nesting with dots, generic arguments.</summary>
    public static string Display(ITypeSymbol type)
    {
        // Comes first so that int is not spelled System.Int32. The recursion below applies it at
        // each level, giving "System.Collections.Generic.Dictionary<string, int[]>".
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean: return "bool";
            case SpecialType.System_Byte: return "byte";
            case SpecialType.System_SByte: return "sbyte";
            case SpecialType.System_Char: return "char";
            case SpecialType.System_Int16: return "short";
            case SpecialType.System_UInt16: return "ushort";
            case SpecialType.System_Int32: return "int";
            case SpecialType.System_UInt32: return "uint";
            case SpecialType.System_Int64: return "long";
            case SpecialType.System_UInt64: return "ulong";
            case SpecialType.System_Single: return "float";
            case SpecialType.System_Double: return "double";
            case SpecialType.System_Decimal: return "decimal";
            case SpecialType.System_String: return "string";
            case SpecialType.System_Object: return "object";
            case SpecialType.System_Void: return "void";
        }
        // Handled before the general path because an array symbol has no name of its own; the
        // element type supplies it.
        if (type is IArrayTypeSymbol array)
            return Display(array.ElementType) + "[]";
        var sb = new StringBuilder();
        // A nested type takes its prefix from the containing type, whose own name already includes
        // the namespace, so the namespace is written once, at the outermost type.
        if (type.ContainingType != null)
            sb.Append(Display(type.ContainingType)).Append('.');
        else if (type.ContainingNamespace != null && !type.ContainingNamespace.IsGlobalNamespace)
            sb.Append(type.ContainingNamespace.ToDisplayString()).Append('.');
        sb.Append(type.Name);
        // Holds only the type's own arguments; those of a containing type were written by the
        // recursion, as in "Outer<int>.Inner".
        if (type is INamedTypeSymbol named && named.TypeArguments.Length > 0)
            sb.Append('<').Append(string.Join(", ", named.TypeArguments.Select(Display))).Append('>');
        return sb.ToString();
    }

    /// <summary>Full name with dots and nesting marks turned into '_', plus "_Wrap".</summary>
    public static string WrapClassName(ITypeSymbol type)
    {
        var sb = new StringBuilder();
        foreach (var c in Display(type))
        {
            // Dots, angle brackets, commas and square brackets each become '_' and spaces vanish:
            // "System.Collections.Generic.List<int>" gives
            // "System_Collections_Generic_List_int__Wrap".
            if (char.IsLetterOrDigit(c) || c == '_') sb.Append(c);
            else if (c != ' ') sb.Append('_');
        }
        return sb.Append("_Wrap").ToString();
    }
}

/*
 * Turns the text of a type name into a symbol of one compilation. Resolve peels off one layer at a
 * time (keyword, array suffix, generic arguments) and calls itself for the inner names, while
 * Named does the lookup of what is left. A part that cannot be found makes the whole result null,
 * so callers have to test for it.
 */
using System.Collections.Generic;
using Microsoft.CodeAnalysis;

namespace Orvek.Scripting.Generator;

/// <summary>
/// Resolves list entries: full names with dots (also for nesting), C# keywords, generic arguments in angle brackets.
/// </summary>
internal sealed class TypeNameResolver
{
    private static readonly Dictionary<string, SpecialType> Keywords = new()
    {
        ["bool"] = SpecialType.System_Boolean, ["byte"] = SpecialType.System_Byte, ["sbyte"] = SpecialType.System_SByte,
        ["char"] = SpecialType.System_Char, ["short"] = SpecialType.System_Int16, ["ushort"] = SpecialType.System_UInt16,
        ["int"] = SpecialType.System_Int32, ["uint"] = SpecialType.System_UInt32, ["long"] = SpecialType.System_Int64,
        ["ulong"] = SpecialType.System_UInt64, ["float"] = SpecialType.System_Single, ["double"] = SpecialType.System_Double,
        ["decimal"] = SpecialType.System_Decimal, ["string"] = SpecialType.System_String, ["object"] = SpecialType.System_Object,
    };

    private readonly Compilation _compilation;

    public TypeNameResolver(Compilation compilation) => _compilation = compilation;

    public ITypeSymbol Resolve(string name)
    {
        // Needed for recursive calls too: SplitArguments leaves the space after a comma in place.
        name = name.Trim();
        if (Keywords.TryGetValue(name, out var special))
            return _compilation.GetSpecialType(special);
        // Tested before '<' so that "List<int>[]" is an array of lists. For "int[][]" the last
        // pair comes off first, leaving "int[]" as the element.
        if (name.EndsWith("[]"))
        {
            var element = Resolve(name.Substring(0, name.Length - 2));
            return element == null ? null : _compilation.CreateArrayTypeSymbol(element);
        }
        var open = name.IndexOf('<');
        if (open < 0)
            return Named(name, 0);
        // Arguments must close the name, so "Outer<int>.Inner" resolves to null.
        if (!name.EndsWith(">"))
            return null;
        var args = SplitArguments(name.Substring(open + 1, name.Length - open - 2));
        // The argument count picks between types that share a name, as it becomes part of the name
        // looked up.
        var definition = Named(name.Substring(0, open), args.Count);
        if (definition == null)
            return null;
        var resolved = new ITypeSymbol[args.Count];
        for (var i = 0; i < args.Count; i++)
        {
            resolved[i] = Resolve(args[i]);
            if (resolved[i] == null)
                return null;
        }
        return definition.Construct(resolved);
    }

    // "A.B.C" may be a namespace A.B with type C, or type B nested in A, and so on: try from the right.
    private INamedTypeSymbol Named(string dotted, int arity)
    {
        // Metadata names mark generic arity with a backtick, so Dictionary with two arguments ends
        // in "`2".
        var suffix = arity > 0 ? "`" + arity : "";
        var candidate = dotted;
        while (true)
        {
            var type = _compilation.GetTypeByMetadataName(candidate + suffix);
            if (type != null)
                return type;
            var dot = candidate.LastIndexOf('.');
            if (dot < 0)
                return null;
            // Metadata joins nested types with '+'. Each round turns the last remaining dot into
            // one: "A.B.C", then "A.B+C", then "A+B+C", and gives up when no dot is left.
            candidate = candidate.Substring(0, dot) + "+" + candidate.Substring(dot + 1);
        }
    }

    private static List<string> SplitArguments(string text)
    {
        var list = new List<string>();
        // Only commas outside inner brackets separate arguments: "int, Dictionary<string, int>"
        // splits into two pieces, not three.
        var depth = 0;
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '<') depth++;
            else if (text[i] == '>') depth--;
            else if (text[i] == ',' && depth == 0)
            {
                list.Add(text.Substring(start, i - start));
                start = i + 1;
            }
        }
        // The last argument has no comma after it. This also means the list has at least one
        // entry, even for empty text.
        list.Add(text.Substring(start));
        return list;
    }
}

using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Orvek.Scripting.Generator;

/// <summary>
/// The members one binding offers: the type's own public members; the public statics of bases that are not exposed
/// themselves (a generic base's <c>Instance</c>, reached through the derived type); or, when the list file names the
/// members, exactly those, wherever on the way up to an exposed base they are declared. Members marked host-only are
/// never bound, and neither are a delegate's asynchronous invoke pair.
/// </summary>
internal static class MemberSet
{
    public const string HostOnlyAttribute = "Orvek.Scripting.HostOnlyAttribute";

    public static List<ISymbol> Of(INamedTypeSymbol type, ISet<ITypeSymbol> exposed, ISet<string> only)
    {
        var members = new List<ISymbol>();
        var seen = new HashSet<string>();
        var level = 0;
        for (var t = type; t != null; t = t.BaseType, level++)
        {
            if (level > 0 && (exposed.Contains(t) || t.SpecialType == SpecialType.System_Object))
                break;
            var names = new HashSet<string>();
            foreach (var member in t.GetMembers())
            {
                if (member.DeclaredAccessibility != Accessibility.Public || member.IsImplicitlyDeclared || IsHostOnly(member))
                    continue;
                if (only != null ? !only.Contains(member.Name) : level > 0 && !member.IsStatic)
                    continue;
                if (member is IMethodSymbol { MethodKind: MethodKind.Constructor or MethodKind.StaticConstructor })
                    continue;
                if (type.TypeKind == TypeKind.Delegate && (member.Name == "BeginInvoke" || member.Name == "EndInvoke"))
                    continue;
                // A nearer declaration hides every farther one of the same name, as for a script it is one member.
                if (seen.Contains(member.Name))
                    continue;
                names.Add(member.Name);
                members.Add(member);
            }
            seen.UnionWith(names);
            if (only == null && level == 0 && type.TypeKind != TypeKind.Class)
                break;
        }
        return members;
    }

    /// <summary>The names of a member list that match nothing, for a warning.</summary>
    public static IEnumerable<string> Unmatched(IEnumerable<ISymbol> members, ISet<string> only) =>
        only == null ? Enumerable.Empty<string>() : only.Except(members.Select(m => m.Name));

    public static bool IsHostOnly(ISymbol symbol)
    {
        foreach (var attribute in symbol.GetAttributes())
        {
            if (attribute.AttributeClass?.ToDisplayString() == HostOnlyAttribute)
                return true;
        }
        return symbol is IMethodSymbol { AssociatedSymbol: { } owner } && IsHostOnly(owner);
    }
}

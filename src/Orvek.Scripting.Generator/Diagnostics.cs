/*
 * Describes the messages about exposing types and members to scripts, all in the category Bindings
 * and enabled by default. The placeholders are filled by position when a diagnostic is created, so
 * a change to their order must be matched wherever one is reported.
 */
using Microsoft.CodeAnalysis;

namespace Orvek.Scripting.Generator;

internal static class Diagnostics
{
    public static readonly DiagnosticDescriptor UnknownType = new(
        "ORVEK001", "Exposed type not found", "The exposed type '{0}' is not found in this compilation or its references",
        "Bindings", DiagnosticSeverity.Error, true);

    public static readonly DiagnosticDescriptor DuplicateType = new(
        "ORVEK002", "Exposed type listed twice", "The exposed type '{0}' is listed more than once", "Bindings",
        DiagnosticSeverity.Error, true);

    /// <summary>
    /// Takes the type as {0} and the member as {1}; as Info it does not stop a build.
    /// </summary>
    public static readonly DiagnosticDescriptor MemberSkipped = new(
        "ORVEK003", "Member not bound", "{0}.{1} is not bound: a parameter or result type cannot cross to scripts",
        "Bindings", DiagnosticSeverity.Info, true);

    /// <summary>
    /// Here {0} is the type and {1} the listed name that matched nothing.
    /// </summary>
    public static readonly DiagnosticDescriptor ListedMemberMissing = new(
        "ORVEK004", "Listed member not found", "{0} has no public member '{1}' to bind", "Bindings",
        DiagnosticSeverity.Warning, true);

    public static readonly DiagnosticDescriptor AliasOfUnlisted = new(
        "ORVEK005", "Alias of a type not listed", "The alias '{0}' names '{1}', which is not listed above it", "Bindings",
        DiagnosticSeverity.Error, true);
}

namespace Orvek.Scripting.Binding;

/// <summary>A member resolved by name on first use (constructor 1, method 2, property 3, field 4).</summary>
public sealed record LazyMemberEntry(string Name, bool IsStatic, int Kind, bool HasGetter, bool HasSetter);

namespace Orvek.Scripting.Binding;

/// <summary>One field or property of a binding; <see cref="Setter"/> is null for members scripts may only read.</summary>
public sealed record PropertyEntry(bool IsStatic, MemberCallback Getter, SetterCallback? Setter);

namespace Orvek.Scripting.Binding;

/// <summary>Key of one entry of a type's method table.</summary>
public readonly record struct MemberKey(string Name, bool IsStatic, bool IsExtension = false);

using Microsoft.ClearScript.V8.FastProxy;

namespace Orvek.Scripting.Binding;

/// <summary>
/// Constructor callback: returns the new host value, or throws a <see cref="ScriptError"/>. The script's arguments
/// start at position <paramref name="at"/> of <paramref name="args"/> (0 for a plain call; later when the call came
/// through <c>call</c>, <c>apply</c> or <c>bind</c>, whose own arguments come first).
/// </summary>
public delegate object? ConstructorCallback(ScriptBridge bridge, in V8FastArgs args, int at);

/// <summary>
/// Method, getter and event callback; <paramref name="self"/> is the script's reference to the bound host value, and
/// the script's arguments start at position <paramref name="at"/> of <paramref name="args"/>.
/// </summary>
public delegate void MemberCallback(ScriptBridge bridge, HostObject? self, in V8FastArgs args, int at, in V8FastResult result);

/// <summary>Setter callback; the assigned value is read without a check.</summary>
public delegate void SetterCallback(ScriptBridge bridge, HostObject? self, in V8FastArg value);

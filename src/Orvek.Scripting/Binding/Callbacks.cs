using Microsoft.ClearScript.V8.FastProxy;

namespace Orvek.Scripting.Binding;

/// <summary>Constructor callback: returns the new host value, or throws a <see cref="ScriptError"/>.</summary>
public delegate object? ConstructorCallback(ScriptBridge bridge, in V8FastArgs args);

/// <summary>Method, getter and event callback; <paramref name="self"/> is the script's reference to the bound host value.</summary>
public delegate void MemberCallback(ScriptBridge bridge, HostObject? self, in V8FastArgs args, in V8FastResult result);

/// <summary>Setter callback; the assigned value is read without a check.</summary>
public delegate void SetterCallback(ScriptBridge bridge, HostObject? self, in V8FastArg value);

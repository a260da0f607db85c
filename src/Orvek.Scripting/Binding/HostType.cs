/*
 * Exposes one type binding to scripts as a callable object. It is its own operations object for
 * calls and for property access, so the instance parameters go unused and all state comes from the
 * bridge, the binding and the method cache. A call runs through Invoke to Construct, which hands
 * the constructed value to the bridge for conversion. A property read tries the static members
 * first and a nested type name last.
 */
using Microsoft.ClearScript.V8.FastProxy;

namespace Orvek.Scripting.Binding;

/// <summary>
/// A registered type as scripts see it: called (with or without new) it runs the binding's constructor callback;
/// its properties are the static members, then the registered nested types.
/// </summary>
public sealed class HostType : FastObjectOperations, IV8FastHostFunction, IV8FastHostFunctionOperations
{
    private readonly ScriptBridge _bridge;
    /// <summary>
    /// Holds the function made for each static method on its first read, so later reads of that
    /// name return the same object.
    /// </summary>
    private readonly Dictionary<string, object> _methods = new(StringComparer.Ordinal);

    internal HostType(ScriptBridge bridge, TypeBinding binding)
    {
        _bridge = bridge;
        Binding = binding;
    }

    public TypeBinding Binding { get; }

    public IV8FastHostFunctionOperations Operations => this;

    IV8FastHostObjectOperations IV8FastHostObject.Operations => this;

    public override string GetFriendlyName(IV8FastHostObject instance) => Binding.DisplayName;

    public void Invoke(bool asConstructor, in V8FastArgs args, in V8FastResult result) => Construct(args, 0, result);

    /// <summary>
    /// The constructor's arguments begin at index at; Invoke passes 0 because a direct call carries
    /// nothing ahead of them. A null value leaves the result unset.
    /// </summary>
    internal void Construct(in V8FastArgs args, int at, in V8FastResult result)
    {
        var value = Binding.Record.Constructor(_bridge, args, at);
        if (value != null)
            _bridge.SetResult(result, value);
    }

    public override void GetProperty(IV8FastHostObject instance, string name, in V8FastResult value, out bool isCacheable)
    {
        isCacheable = false;
        switch (Binding.FindStaticMember(name))
        {
            case MemberCallback method:
                if (!_methods.TryGetValue(name, out var m))
                {
                    // A method that takes bytes is wrapped in a script function that puts an
                    // object ahead of the script's arguments, by default this type, hence the
                    // unbound form.
                    _methods[name] = m = Binding.StaticTakesBytes(name)
                        ? _bridge.StagedMethod(HostMethod.Unbound(_bridge, method, name, isStatic: true), this)
                        : new HostMethod(_bridge, null, method, name);
                }
                isCacheable = true;
                value.Set(m);
                return;
            case PropertyEntry property:
                property.Getter(_bridge, null, default, 0, value);
                return;
        }
        // Nested types are found by full name: reading Inner on A.Outer looks up A.Outer.Inner,
        // and builds that type's binding if this is its first use.
        var nested = _bridge.FindType(Binding.DisplayName + "." + name);
        if (nested != null)
        {
            isCacheable = true;
            value.Set(nested);
        }
    }

    public override void SetProperty(IV8FastHostObject instance, string name, in V8FastArg value)
    {
        // A write to a read-only, unknown or method name matches nothing here and is dropped
        // without an error.
        if (Binding.FindStaticMember(name) is PropertyEntry { Setter: { } setter })
            setter(_bridge, null, value);
    }

    public override V8FastHostPropertyFlags QueryProperty(IV8FastHostObject instance, string name) =>
        Binding.FindStaticMember(name) switch
        {
            PropertyEntry { Setter: not null } => V8FastHostPropertyFlags.Available | V8FastHostPropertyFlags.Writable | V8FastHostPropertyFlags.Enumerable,
            PropertyEntry => V8FastHostPropertyFlags.Available | V8FastHostPropertyFlags.Enumerable,
            MemberCallback => V8FastHostPropertyFlags.Available,
            _ => V8FastHostPropertyFlags.None,
        };

    public override IEnumerable<string> GetPropertyNames(IV8FastHostObject instance) => Binding.StaticPropertyNames();
}

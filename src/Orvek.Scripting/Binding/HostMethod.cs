using Microsoft.ClearScript.V8.FastProxy;

namespace Orvek.Scripting.Binding;

/// <summary>
/// A bound method as scripts hold it: the callback plus the value it was read from (null for static methods).
/// Handed out as a cacheable property, so V8 asks for it once per object and name. A plain call runs on that value;
/// <c>call</c>, <c>apply</c> and <c>bind</c> (see <see cref="ThisCalls"/>) run it on the <c>this</c> they are given.
/// </summary>
public sealed class HostMethod : FastObjectOperations, IV8FastHostMethod, IV8FastHostMethodOperations
{
    private readonly ScriptBridge _bridge;
    private readonly HostObject? _self;
    private readonly MemberCallback _callback;
    private readonly string _name;

    private readonly bool _isStatic;
    private bool _selfFirst;

    public HostMethod(ScriptBridge bridge, HostObject? self, MemberCallback callback, string name)
        : this(bridge, self, callback, name, self == null)
    {
    }

    /// <summary>
    /// An instance method bound to no object: each call gives it the object to run on as its first argument (a
    /// script function around it passes its <c>this</c>, see <see cref="ScriptBridge.StagedMethod"/>); a static one
    /// ignores that argument.
    /// </summary>
    internal static HostMethod Unbound(ScriptBridge bridge, MemberCallback callback, string name, bool isStatic = false) =>
        new(bridge, null, callback, name, isStatic) { _selfFirst = true };

    private HostMethod(ScriptBridge bridge, HostObject? self, MemberCallback callback, string name, bool isStatic)
    {
        _bridge = bridge;
        _self = self;
        _callback = callback;
        _name = name;
        _isStatic = isStatic;
    }

    public IV8FastHostMethodOperations Operations => this;

    IV8FastHostObjectOperations IV8FastHostObject.Operations => this;

    /// <summary>Static methods read no bound object, whatever <c>this</c> a call gives them.</summary>
    public bool IsStatic => _isStatic;

    public override string GetFriendlyName(IV8FastHostObject instance) => _name;

    public override void GetProperty(IV8FastHostObject instance, string name, in V8FastResult value, out bool isCacheable)
    {
        isCacheable = false;
    }

    public void Invoke(in V8FastArgs args, in V8FastResult result)
    {
        if (_selfFirst)
            _callback(_bridge, !_isStatic && args.Count > 0 && args.TryGet(0, out object? self) ? self as HostObject : null, args, 1, result);
        else
            _callback(_bridge, _self, args, 0, result);
    }

    /// <summary>The call with an explicit <c>this</c>: a host object of another type reads as no bound object.</summary>
    internal void InvokeOn(HostObject? self, in V8FastArgs args, int at, in V8FastResult result) =>
        _callback(_bridge, IsStatic ? null : self, args, at, result);
}

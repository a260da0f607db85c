using Microsoft.ClearScript.V8.FastProxy;

namespace Orvek.Scripting.Binding;

/// <summary>
/// A bound method as scripts hold it: the callback plus the value it was read from (null for static methods).
/// Handed out as a cacheable property, so V8 asks for it once per object and name.
/// </summary>
public sealed class HostMethod : FastObjectOperations, IV8FastHostMethod, IV8FastHostMethodOperations
{
    private readonly ScriptBridge _bridge;
    private readonly HostObject? _self;
    private readonly MemberCallback _callback;
    private readonly string _name;

    public HostMethod(ScriptBridge bridge, HostObject? self, MemberCallback callback, string name)
    {
        _bridge = bridge;
        _self = self;
        _callback = callback;
        _name = name;
    }

    public IV8FastHostMethodOperations Operations => this;

    IV8FastHostObjectOperations IV8FastHostObject.Operations => this;

    public override string GetFriendlyName(IV8FastHostObject instance) => _name;

    public override void GetProperty(IV8FastHostObject instance, string name, in V8FastResult value, out bool isCacheable)
    {
        isCacheable = false;
    }

    public void Invoke(in V8FastArgs args, in V8FastResult result) => _callback(_bridge, _self, args, result);
}

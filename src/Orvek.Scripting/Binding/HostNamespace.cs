/*
 * Lets scripts reach host types by walking dotted names, one property read per segment. Each read
 * joins the prefix and the name and asks the bridge, which yields a type entry to end the walk or
 * leads to a child namespace that continues it.
 */
using Microsoft.ClearScript.V8.FastProxy;

namespace Orvek.Scripting.Binding;

/// <summary>
/// One level of the host-type root (the root itself has an empty prefix). Names resolve lazily against the registry:
/// a registered type, a namespace that holds registered types, or nothing (undefined).
/// </summary>
public sealed class HostNamespace : FastObjectOperations, IV8FastHostObject
{
    private readonly ScriptBridge _bridge;
    private readonly string _prefix;
    /// <summary>
    /// Keyed by the last segment alone, so repeated reads return the same child object.
    /// </summary>
    private readonly Dictionary<string, HostNamespace> _children = new(StringComparer.Ordinal);

    internal HostNamespace(ScriptBridge bridge, string prefix)
    {
        _bridge = bridge;
        _prefix = prefix;
    }

    public IV8FastHostObjectOperations Operations => this;

    public override string GetFriendlyName(IV8FastHostObject instance) => _prefix.Length == 0 ? "host" : _prefix;

    public override void GetProperty(IV8FastHostObject instance, string name, in V8FastResult value, out bool isCacheable)
    {
        // Stays false for an unresolved name, so V8 asks again and a later registration can still
        // be found.
        isCacheable = false;
        // Prefix "A.B" and name "C" give "A.B.C"; the root adds no leading dot.
        var full = _prefix.Length == 0 ? name : _prefix + "." + name;
        var type = _bridge.FindType(full);
        // The type is tried first, so it wins where a name is both a type and a namespace.
        if (type != null)
        {
            isCacheable = true;
            value.Set(type);
            return;
        }
        if (_bridge.IsNamespace(full))
        {
            if (!_children.TryGetValue(name, out var child))
                _children[name] = child = new HostNamespace(_bridge, full);
            isCacheable = true;
            value.Set(child);
        }
    }

    public override V8FastHostPropertyFlags QueryProperty(IV8FastHostObject instance, string name)
    {
        var full = _prefix.Length == 0 ? name : _prefix + "." + name;
        return _bridge.IsTypeName(full) || _bridge.IsNamespace(full) ? V8FastHostPropertyFlags.Available : V8FastHostPropertyFlags.None;
    }
}

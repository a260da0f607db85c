using Microsoft.ClearScript.V8.FastProxy;

namespace Orvek.Scripting.Binding;

/// <summary>
/// The script's reference to one host value. Reference types keep one of these per object (identity); a structure
/// gets a new one holding its own copy every time it crosses.
/// </summary>
public sealed class HostObject : IV8FastHostObject
{
    internal HostObject(ScriptBridge bridge, TypeBinding binding, object target)
    {
        Bridge = bridge;
        Binding = binding;
        Target = target;
    }

    public ScriptBridge Bridge { get; }

    public TypeBinding Binding { get; }

    /// <summary>The bound value; for a structure the boxed copy, replaced when a script writes one of its members.</summary>
    public object Target { get; set; }

    public IV8FastHostObjectOperations Operations => InstanceOperations.Instance;
}

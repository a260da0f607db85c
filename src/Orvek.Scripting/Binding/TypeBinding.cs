namespace Orvek.Scripting.Binding;

/// <summary>
/// One type's registration record as the environment uses it: members split by static flag, plus the bindings of its
/// registered bases, which a script object also offers (a derived type's record may hold only its constructor).
/// </summary>
public sealed class TypeBinding
{
    private readonly ScriptBridge _bridge;
    private readonly Dictionary<string, object> _instance = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _static = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _resolved = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _takesBytes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HostMethod> _unbound = new(StringComparer.Ordinal);
    private TypeBinding[]? _bases;
    private HostType? _hostType;
    private Type? _elementType;

    internal TypeBinding(ScriptBridge bridge, Type type, TypeRegistration record, bool isRegistered)
    {
        _bridge = bridge;
        Type = type;
        Record = record;
        IsRegistered = isRegistered;
        DisplayName = TypeDisplayName.Of(type);
        foreach (var (key, callback) in record.Methods)
            (key.IsStatic ? _static : _instance)[key.Name] = callback;
        foreach (var (name, entry) in record.Properties)
            (entry.IsStatic ? _static : _instance)[name] = entry;
    }

    public Type Type { get; }

    public string DisplayName { get; }

    public TypeRegistration Record { get; }

    /// <summary>False for the empty binding of a type missing from the registry: no members, no constructor.</summary>
    public bool IsRegistered { get; }

    /// <summary>For a host array or list, the type a written element is converted to.</summary>
    internal Type ElementType => _elementType ??= HostElements.ElementTypeOf(Type);

    /// <summary>The script-side type object: constructor, static members and nested types.</summary>
    public HostType HostType => _hostType ??= new HostType(_bridge, this);

    /// <summary>A <see cref="MemberCallback"/> for a method, a <see cref="PropertyEntry"/> for a field or property, or null.</summary>
    public object? FindInstanceMember(string name)
    {
        if (_resolved.TryGetValue(name, out var found))
            return found;
        if (!_instance.TryGetValue(name, out found))
        {
            foreach (var b in Bases())
            {
                found = b.FindInstanceMember(name);
                if (found != null)
                    break;
            }
        }
        _resolved[name] = found;
        return found;
    }

    public object? FindStaticMember(string name) => _static.GetValueOrDefault(name);

    /// <summary>Whether the instance method scripts reach by this name takes bytes (see <see cref="TypeRegistration.TakesBytes"/>).</summary>
    public bool InstanceTakesBytes(string name)
    {
        if (_takesBytes.TryGetValue(name, out var takes))
            return takes;
        if (_instance.ContainsKey(name))
            takes = Record.TakesBytes.Contains(new MemberKey(name, false));
        else
        {
            foreach (var b in Bases())
            {
                if (b.FindInstanceMember(name) != null)
                {
                    takes = b.InstanceTakesBytes(name);
                    break;
                }
            }
        }
        return _takesBytes[name] = takes;
    }

    /// <summary>One host method per instance method name, bound to no object (see <see cref="HostMethod.Unbound"/>).</summary>
    internal HostMethod UnboundMethod(string name, MemberCallback callback)
    {
        if (!_unbound.TryGetValue(name, out var method))
            _unbound[name] = method = HostMethod.Unbound(_bridge, callback, name);
        return method;
    }

    public bool StaticTakesBytes(string name) => Record.TakesBytes.Contains(new MemberKey(name, true));

    public IEnumerable<string> InstancePropertyNames() =>
        _instance.Where(p => p.Value is PropertyEntry).Select(p => p.Key)
            .Concat(Bases().SelectMany(b => b.InstancePropertyNames())).Distinct();

    public IEnumerable<string> StaticPropertyNames() => _static.Where(p => p.Value is PropertyEntry).Select(p => p.Key);

    // Built on the first miss only, so touching one type never builds the records of its bases early.
    private TypeBinding[] Bases()
    {
        if (_bases != null)
            return _bases;
        var list = new List<TypeBinding>();
        for (var t = Type.BaseType; t != null; t = t.BaseType)
        {
            if (_bridge.IsRegistered(t))
            {
                list.Add(_bridge.GetBinding(t));
                break; // that binding walks further up by itself
            }
        }
        foreach (var i in Type.GetInterfaces())
        {
            if (_bridge.IsRegistered(i))
                list.Add(_bridge.GetBinding(i));
        }
        return _bases = list.ToArray();
    }
}

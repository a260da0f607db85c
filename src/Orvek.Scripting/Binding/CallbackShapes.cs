namespace Orvek.Scripting.Binding;

/// <summary>
/// Parameter lists of host callbacks into which script functions may be turned. Registered shapes return nothing;
/// besides them, a shape that returns nothing and takes at most four parameters, none a value type, is built as is.
/// </summary>
public sealed class CallbackShapes
{
    private readonly HashSet<string> _registered = new(StringComparer.Ordinal);

    public static string KeyOf(IEnumerable<Type> parameterTypes) =>
        string.Join(",", parameterTypes.Select(t => t.AssemblyQualifiedName ?? t.FullName ?? t.Name));

    public void Register(params Type[] parameterTypes) => _registered.Add(KeyOf(parameterTypes));

    public bool IsRegistered(params Type[] parameterTypes) => _registered.Contains(KeyOf(parameterTypes));

    public bool Allows(ICallbackFactory factory)
    {
        if (!factory.ReturnsVoid)
            return false;
        if (_registered.Contains(factory.ShapeKey))
            return true;
        return factory.ParameterTypes.Length <= 4 && factory.ParameterTypes.All(t => !t.IsValueType);
    }
}

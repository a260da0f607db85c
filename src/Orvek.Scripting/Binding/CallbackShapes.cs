namespace Orvek.Scripting.Binding;

/// <summary>
/// Parameter lists of host callbacks into which script functions may be turned. Besides the registered shapes, a
/// shape that returns nothing and takes at most four parameters, none a value type, is built as is.
/// </summary>
public sealed class CallbackShapes
{
    private readonly HashSet<string> _registered = new(StringComparer.Ordinal);

    public static string KeyOf(Type returnType, IEnumerable<Type> parameterTypes) =>
        Name(returnType) + "(" + string.Join(",", parameterTypes.Select(Name)) + ")";

    private static string Name(Type t) => t.AssemblyQualifiedName ?? t.FullName ?? t.Name;

    /// <summary>A shape without a result.</summary>
    public void Register(params Type[] parameterTypes) => _registered.Add(KeyOf(typeof(void), parameterTypes));

    /// <summary>A shape with a result, such as a predicate.</summary>
    public void RegisterWithResult(Type returnType, params Type[] parameterTypes) => _registered.Add(KeyOf(returnType, parameterTypes));

    public bool IsRegistered(params Type[] parameterTypes) => _registered.Contains(KeyOf(typeof(void), parameterTypes));

    public bool Allows(ICallbackFactory factory)
    {
        if (_registered.Contains(factory.ShapeKey))
            return true;
        return factory.ReturnsVoid && factory.ParameterTypes.Length <= 4 && factory.ParameterTypes.All(t => !t.IsValueType);
    }
}

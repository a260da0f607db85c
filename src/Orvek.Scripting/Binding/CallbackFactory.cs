namespace Orvek.Scripting.Binding;

/// <summary>
/// How to build a host callback of one delegate type around a script function; the generator emits one per delegate
/// type that a bound member takes. Whether it may be used is the environment's decision (callback shapes).
/// </summary>
public sealed class CallbackFactory<TDelegate> : ICallbackFactory
    where TDelegate : Delegate
{
    private readonly Func<ScriptCallback, TDelegate> _create;

    public CallbackFactory(Type[] parameterTypes, Type returnType, Func<ScriptCallback, TDelegate> create)
    {
        ParameterTypes = parameterTypes;
        ReturnType = returnType;
        ShapeKey = CallbackShapes.KeyOf(returnType, parameterTypes);
        _create = create;
    }

    public Type DelegateType => typeof(TDelegate);

    public Type[] ParameterTypes { get; }

    public Type ReturnType { get; }

    public bool ReturnsVoid => ReturnType == typeof(void);

    public string ShapeKey { get; }

    public TDelegate Create(ScriptCallback callback) => _create(callback);

    Delegate ICallbackFactory.Create(ScriptCallback callback) => _create(callback);
}

public interface ICallbackFactory
{
    Type DelegateType { get; }

    Type[] ParameterTypes { get; }

    Type ReturnType { get; }

    bool ReturnsVoid { get; }

    string ShapeKey { get; }

    Delegate Create(ScriptCallback callback);
}

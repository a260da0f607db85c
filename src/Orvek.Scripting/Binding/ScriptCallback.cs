using Microsoft.ClearScript;

namespace Orvek.Scripting.Binding;

/// <summary>
/// The script function behind a host callback. Once its environment is disposed the callback does nothing and warns
/// once, instead of calling into a dead engine every frame.
/// </summary>
public sealed class ScriptCallback
{
    private readonly ScriptBridge _bridge;
    private bool _warned;

    internal ScriptCallback(ScriptBridge bridge, ScriptObject function, Type delegateType)
    {
        _bridge = bridge;
        Function = function;
        DelegateType = delegateType;
    }

    public ScriptObject Function { get; }

    public Type DelegateType { get; }

    public void Call(params object?[] args) => Invoke(args);

    public T Call<T>(params object?[] args) => ScriptConvert.To<T>(_bridge, Invoke(args));

    private object? Invoke(object?[] args)
    {
        if (_bridge.IsDisposed)
        {
            if (!_warned)
            {
                _warned = true;
                _bridge.Log.Warning("script callback " + TypeDisplayName.Of(DelegateType) +
                                    " called after its script environment was disposed; ignored");
            }
            return null;
        }
        for (var i = 0; i < args.Length; i++)
            args[i] = _bridge.ToScript(args[i]);
        return _bridge.InvokeScript(Function, args);
    }
}

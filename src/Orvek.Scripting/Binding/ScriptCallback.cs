using Microsoft.ClearScript;

namespace Orvek.Scripting.Binding;

/// <summary>
/// The script function behind a host callback. Script code runs on the main thread only: a call from another thread
/// is posted to the main thread (with one warning), never run beside the frame; its result, if any, is the default.
/// Once its environment is disposed the callback does nothing and warns once, instead of calling into a dead engine
/// every frame.
/// </summary>
public sealed class ScriptCallback
{
    private readonly ScriptBridge _bridge;
    private bool _warnedDisposed;
    private int _warnedThread;

    internal ScriptCallback(ScriptBridge bridge, ScriptObject function, Type delegateType)
    {
        _bridge = bridge;
        Function = function;
        DelegateType = delegateType;
    }

    public ScriptObject Function { get; }

    public Type DelegateType { get; }

    /// <summary>The functions over the bridge's byte stage that call <see cref="Function"/> with a byte buffer.</summary>
    internal StagedDelivery? Staged { get; set; }

    /// <summary>The argument count <see cref="Staged"/> was made for.</summary>
    internal int StagedArity { get; set; }

    public void Call(params object?[] args) => Invoke(args);

    public T Call<T>(params object?[] args) => ScriptConvert.To<T>(_bridge, Invoke(args));

    private object? Invoke(object?[] args)
    {
        if (!_bridge.IsOnMainThread)
        {
            PostToMainThread(args);
            return null;
        }
        if (_bridge.IsDisposed)
        {
            if (!_warnedDisposed)
            {
                _warnedDisposed = true;
                _bridge.Log.Warning("script callback " + TypeDisplayName.Of(DelegateType) +
                                    " called after its script environment was disposed; ignored");
            }
            return null;
        }
        ScriptByteBuffer? bytes = null;
        var bytesAt = -1;
        for (var i = 0; i < args.Length; i++)
        {
            if (bytes == null && args[i] is ScriptByteBuffer buffer)
            {
                bytes = buffer;
                bytesAt = i;
                args[i] = null;
                continue;
            }
            args[i] = _bridge.ToScript(args[i]);
        }
        return bytes == null ? _bridge.InvokeScript(Function, args) : _bridge.InvokeScriptWithBytes(this, args, bytesAt, bytes);
    }

    private void PostToMainThread(object?[] args)
    {
        var context = _bridge.MainContext;
        if (Interlocked.Exchange(ref _warnedThread, 1) == 0)
        {
            _bridge.Log.Warning("script callback " + TypeDisplayName.Of(DelegateType) + " called off the main thread; " +
                                (context == null ? "no main-thread context to run it on, ignored" : "posted to the main thread"));
        }
        context?.Post(static state =>
        {
            var (callback, args) = ((ScriptCallback, object?[]))state!;
            callback.Invoke(args);
        }, (this, args));
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using Microsoft.ClearScript;
using Microsoft.ClearScript.JavaScript;
using Microsoft.ClearScript.V8;
using Microsoft.ClearScript.V8.FastProxy;
using Orvek.Engine.Core;

namespace Orvek.Scripting.Binding;

/// <summary>
/// The bridge of one script environment: the map of lazy binding loaders, the host-object table, conversions between
/// host and script values, and the cache that turns one script function into one host callback per delegate type.
/// </summary>
public sealed class ScriptBridge
{
    private readonly Dictionary<Type, Func<TypeRegistration>> _loaders = new();
    private readonly List<Type> _order = new();
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _namespaces = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, TypeBinding> _bindings = new();
    private readonly ConditionalWeakTable<object, HostObject> _objects = new();
    private readonly WeakTable<Delegate> _delegates = new();
    private readonly ConditionalWeakTable<Delegate, ScriptCallback> _callbacksOf = new();
    private readonly WeakTable<ScriptObject> _handles = new();
    private ScriptObject? _newBytes;
    private ScriptObject? _newStage;
    private readonly ScriptObject?[] _callOverStage = new ScriptObject?[CallOverStage.Length];
    private ScriptByteStage? _stage;
    private V8ScriptEngine? _engine;
    private ScriptObject? _stagedMethods;
    private ScriptByteStage? _outbox;
    private ScriptObject? _copyOut;

    private static readonly ConditionalWeakTable<ScriptEngine, ScriptBridge> OfEngine = new();

    private readonly int _creatorThread = Environment.CurrentManagedThreadId;

    internal ScriptBridge(IScriptLog log, Func<object?[], ScriptObject, object?> invoke)
    {
        Log = log;
        InvokeScriptCore = invoke;
        Root = new HostNamespace(this, "");
    }

    /// <summary>A bridge without an engine, to build records in isolation (benchmarks).</summary>
    internal static ScriptBridge CreateDetached() =>
        new(EngineScriptLog.Instance, (_, _) => throw new InvalidOperationException("this bridge has no engine"));

    public IScriptLog Log { get; }

    public CallbackShapes Shapes { get; } = new();

    public bool IsDisposed { get; internal set; }

    /// <summary>The main thread's context, where task results are handed to the scripts.</summary>
    public SynchronizationContext? MainContext { get; internal set; }

    /// <summary>
    /// Whether the calling thread may run script code: the owner of the engine's main-thread context, or else the
    /// thread that made the environment.
    /// </summary>
    public bool IsOnMainThread => MainContext is MainThreadContext main
        ? main.IsOwnerThread
        : Environment.CurrentManagedThreadId == _creatorThread;

    /// <summary>The host-type root: the one door from scripts to host types.</summary>
    public HostNamespace Root { get; }

    /// <summary>Types in registration order.</summary>
    public IReadOnlyList<Type> RegisteredTypes => _order;

    /// <summary>Host callbacks made from script functions that are still alive.</summary>
    internal int LiveCallbackCount => _delegates.Count;

    /// <summary>How many registration records have been built so far.</summary>
    public int BuiltRecordCount { get; private set; }

    private Func<object?[], ScriptObject, object?> InvokeScriptCore { get; }

    internal void Attach(V8ScriptEngine engine)
    {
        _engine = engine;
        OfEngine.AddOrUpdate(engine, this);
        _newBytes = (ScriptObject)Glue(engine, "(n) => new Uint8Array(n)");
        // Each function is evaluated on its own: a function read as another object's property is far slower to call.
        _newStage = (ScriptObject)Glue(engine, "(size) => new ArrayBuffer(size)");
        for (var i = 0; i < CallOverStage.Length; i++)
            _callOverStage[i] = (ScriptObject)Glue(engine, CallOverStage[i]);
        ThisCalls.Install(engine);
    }

    /// <summary>
    /// Evaluates the bridge's own script functions under a name that error reports leave out, so an error passing
    /// through one of them is reported at the author's line, not at the bridge's.
    /// </summary>
    internal static object Glue(V8ScriptEngine engine, string code) => engine.Evaluate(GlueDocument, code);

    internal const string GlueDocument = "bridge [internal]";

    public void AddLazyBindingLoader(Type type, Func<TypeRegistration> loader)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(loader);
        if (!_loaders.TryAdd(type, loader))
            throw new InvalidOperationException("type registered twice: " + TypeDisplayName.Of(type));
        _order.Add(type);
        var name = TypeDisplayName.Of(type);
        _byName[name] = type;
        for (var i = NextDot(name, 0); i >= 0; i = NextDot(name, i + 1))
            _namespaces.Add(name[..i]);
    }

    /// <summary>A second script name for a registered type: both names reach the same type object.</summary>
    public void AddTypeAlias(string name, Type type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_loaders.ContainsKey(type))
            throw new InvalidOperationException("an alias needs a registered type: " + name);
        if (!_byName.TryAdd(name, type))
            throw new InvalidOperationException("type name registered twice: " + name);
        for (var i = NextDot(name, 0); i >= 0; i = NextDot(name, i + 1))
            _namespaces.Add(name[..i]);
    }

    // Dots inside generic arguments do not start namespaces.
    private static int NextDot(string name, int from)
    {
        var depth = 0;
        for (var i = from; i < name.Length; i++)
        {
            if (name[i] == '<') depth++;
            else if (name[i] == '>') depth--;
            else if (name[i] == '.' && depth == 0) return i;
        }
        return -1;
    }

    public bool IsRegistered(Type type) => _loaders.ContainsKey(type);

    public bool IsBuilt(Type type) => _bindings.TryGetValue(type, out var b) && b.IsRegistered;

    internal bool IsTypeName(string displayName) => _byName.ContainsKey(displayName);

    internal bool IsNamespace(string prefix) => _namespaces.Contains(prefix);

    internal HostType? FindType(string displayName) =>
        _byName.TryGetValue(displayName, out var type) ? GetBinding(type).HostType : null;

    /// <summary>The binding of a type, building its record on first use; an unregistered type gets an empty one.</summary>
    public TypeBinding GetBinding(Type type)
    {
        if (_bindings.TryGetValue(type, out var binding))
            return binding;
        if (_loaders.TryGetValue(type, out var loader))
        {
            binding = new TypeBinding(this, type, loader(), isRegistered: true);
            BuiltRecordCount++;
        }
        else
        {
            var name = TypeDisplayName.Of(type);
            binding = new TypeBinding(this, type, new TypeRegistration
            {
                Constructor = (ScriptBridge _, in V8FastArgs _, int _) => throw ScriptError.InvalidConstructor(name),
            }, isRegistered: false);
        }
        _bindings[type] = binding;
        return binding;
    }

    public object? InvokeScript(ScriptObject function, object?[] args) => InvokeScriptCore(args, function);

    /// <summary>Wraps a host value for scripts: the same object gives the same host object; a structure a new copy.</summary>
    public HostObject Wrap(object value)
    {
        var type = value.GetType();
        if (type.IsValueType)
            return new HostObject(this, GetBinding(type), value);
        return _objects.GetValue(value, _newHostObject ??= target => new HostObject(this, GetBinding(target.GetType()), target));
    }

    private ConditionalWeakTable<object, HostObject>.CreateValueCallback? _newHostObject;

    /// <summary>A host value as a script sees it, by its run-time type.</summary>
    public object? ToScript(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case string or bool or double or int or uint or short or ushort or byte or sbyte:
                return value;
            case float f:
                return (double)f;
            case char c:
                return (double)c;
            case long l:
                return new BigInteger(l);
            case ulong u:
                return new BigInteger(unchecked((long)u));
            case Enum e:
                return Convert.ToDouble(e, System.Globalization.CultureInfo.InvariantCulture);
            case ScriptObject or HostObject or IV8FastHostObject or Undefined or BigInteger:
                return value;
            case ScriptByteBuffer buffer:
                return ToScriptBytes(buffer);
            case Task task:
                return ScriptTasks.ToScript(this, task);
            case Delegate d when _callbacksOf.TryGetValue(d, out var callback):
                return callback.Function;
            default:
                return Wrap(value);
        }
    }

    public void SetResult(in V8FastResult result, object? value)
    {
        var converted = ToScript(value);
        if (converted == null)
            result.SetNull();
        else if (converted is HostObject host)
            result.Set(host); // typed: the engine skips its general marshalling tests
        else
            result.Set(converted);
    }

    /// <summary>A script value read by the general conversion (declared type object).</summary>
    public object? FromScript(object? value)
    {
        switch (value)
        {
            case null or Undefined:
                return null;
            case HostObject host:
                return host.Target;
            case int whole:
                return (double)whole; // scripts have one number type; the host always sees it as double
            case BigInteger big:
                // A big integer beyond 64 bits stays whole rather than losing its high bits.
                return big >= long.MinValue && big <= long.MaxValue ? (long)big : big;
            case IArrayBuffer or IArrayBufferView or StagedBytes:
                return ScriptConvert.ToByteBuffer(value);
            case ScriptObject script:
                // The same script object arrives as equal but distinct wrappers; hand out the first one while it lives.
                var hash = script.GetHashCode();
                var handle = _handles.Find(hash, script.Equals);
                if (handle == null)
                    _handles.Add(hash, handle = script);
                return handle;
            default:
                return value;
        }
    }

    // A byte buffer handed to a script callback is written into one staging ArrayBuffer the host keeps, by its address,
    // and the script's own copy is made on the script side: a typed array made by the host and handed over costs several
    // times the copy itself. Each callback gets its own pair of functions over the stage, made once (see
    // StagedDelivery): the byte count is read from the stage's header, and the other arguments cross only when they
    // differ from the last call's, kept by weak references on the script side. Callbacks of one or two parameters (a
    // channel's message has two) get functions of their own arity, which call faster than a rest parameter spread.
    private static readonly string[] CallOverStage =
    [
        """
        (stage, fn, at, gone) => {
            const count = new Int32Array(stage, 0, 1);
            const call = () => fn(new Uint8Array(stage.slice(8, 8 + count[0])));
            return [call, call];
        }
        """,
        """
        (stage, fn, at, gone) => {
            const count = new Int32Array(stage, 0, 1);
            let ref = null, value;
            const call = at === 0
                ? (b) => fn(new Uint8Array(stage.slice(8, 8 + count[0])), b)
                : (a) => fn(a, new Uint8Array(stage.slice(8, 8 + count[0])));
            const keep = (other) => {
                if ((typeof other === 'object' && other !== null) || typeof other === 'function') ref = new WeakRef(other);
                else { ref = null; value = other; }
                return call(other);
            };
            const again = () => {
                if (ref === null) return call(value);
                const other = ref.deref();
                return other === undefined ? gone : call(other);
            };
            return [keep, again];
        }
        """,
        """
        (stage, fn, at, gone) => {
            const count = new Int32Array(stage, 0, 1);
            let kept = [];
            const call = (args) => {
                const all = args.slice();
                all.splice(at, 0, new Uint8Array(stage.slice(8, 8 + count[0])));
                return fn(...all);
            };
            const keep = (...args) => {
                kept = args.map((other) => (typeof other === 'object' && other !== null) || typeof other === 'function'
                    ? { ref: new WeakRef(other) } : { value: other });
                return call(args);
            };
            const again = () => {
                const args = [];
                for (const k of kept) {
                    const other = k.ref ? k.ref.deref() : k.value;
                    if (k.ref && other === undefined) return gone;
                    args.push(other);
                }
                return call(args);
            };
            return [keep, again];
        }
        """,
    ];

    private const int MaxStagedBytes = 1 << 20;

    private static readonly object?[] NoArguments = [];

    /// <summary>Calls a callback's script function whose argument <paramref name="at"/> is the byte buffer, via the stage.</summary>
    internal object? InvokeScriptWithBytes(ScriptCallback callback, object?[] args, int at, ScriptByteBuffer bytes)
    {
        if (bytes.Count > MaxStagedBytes)
        {
            args[at] = ToScriptBytes(bytes);
            return InvokeScriptCore(args, callback.Function);
        }
        if (_stage == null || _stage.Size < StagedDelivery.HeaderSize + bytes.Count)
            _stage = new ScriptByteStage((IArrayBuffer)_newStage!.InvokeAsFunction(
                Math.Max(4096, (int)BitOperations.RoundUpToPowerOf2((uint)(StagedDelivery.HeaderSize + bytes.Count)))));
        var staged = callback.Staged;
        if (staged == null || staged.Over != _stage || staged.At != at || callback.StagedArity != args.Length)
        {
            var factory = _callOverStage[Math.Min(args.Length, _callOverStage.Length) - 1]!;
            var pair = (ScriptObject)factory.InvokeAsFunction(_stage.Buffer, callback.Function, at, StagedDelivery.Gone);
            callback.Staged = staged = new StagedDelivery(_stage, at, (ScriptObject)pair.GetProperty(0), (ScriptObject)pair.GetProperty(1));
            callback.StagedArity = args.Length;
        }
        _stage.WriteInt32(0, bytes.Count);
        _stage.Write(StagedDelivery.HeaderSize, bytes.Bytes, bytes.Count);
        if (staged.SameAsLast(args))
        {
            var result = InvokeScriptCore(NoArguments, staged.Again);
            if (!ReferenceEquals(result, StagedDelivery.Gone))
                return result;
        }
        var others = args.Length == 1 ? NoArguments : new object?[args.Length - 1];
        Array.Copy(args, 0, others, 0, at);
        Array.Copy(args, at + 1, others, at, args.Length - at - 1);
        // Noted before the call: a delivery to the same callback from inside it keeps its own arguments last, on both sides.
        staged.Keep(args);
        try
        {
            return InvokeScriptCore(others, staged.WithArguments);
        }
        catch
        {
            staged.Forget();
            throw;
        }
    }

    // A method that takes bytes reaches scripts as a script function around the host method: it writes the bytes of
    // each script byte buffer among its arguments into the inbox and passes a slot's token instead, so no script buffer
    // crosses (each costs far more than the copy). A buffer larger than what is left of the inbox crosses as it is.
    // A plain call runs on the object the method was read from, call, apply and bind on the this they are given. The
    // host method inside is one per type and name, bound to no object, and takes the object to run on as its first
    // argument: a function object per object is what costs, and so does each argument a call carries.
    private const string StagedMethodFactory = """
        (() => {
            'use strict';
            return (inbox, ...tokens) => {
                const header = new Int32Array(inbox, 0, 2 * tokens.length);
                const bytes = new Uint8Array(inbox);
                const first = 8 * tokens.length;
                return (method, self) => function (...args) {
                    for (let i = 0, slot = 0, at = first; i < args.length && slot < tokens.length; i++) {
                        const value = args[i];
                        let view;
                        if (ArrayBuffer.isView(value)) view = new Uint8Array(value.buffer, value.byteOffset, value.byteLength);
                        else if (value instanceof ArrayBuffer) view = new Uint8Array(value);
                        else continue;
                        if (view.length > bytes.length - at) continue;
                        bytes.set(view, at);
                        header[2 * slot] = at;
                        header[2 * slot + 1] = view.length;
                        args[i] = tokens[slot++];
                        at += view.length;
                    }
                    return method(this === undefined ? self : this, ...args);
                };
            };
        })()
        """;

    private const int InboxSize = 256 * 1024;
    private const int InboxSlots = 4;

    /// <summary>The script function that stands for <paramref name="method"/>, read from <paramref name="self"/>.</summary>
    internal object StagedMethod(HostMethod method, IV8FastHostObject self)
    {
        if (_stagedMethods == null)
        {
            var inbox = new ScriptByteStage((IArrayBuffer)_newStage!.InvokeAsFunction(InboxSize));
            var args = new object[InboxSlots + 1];
            args[0] = inbox.Buffer;
            for (var i = 0; i < InboxSlots; i++)
                args[i + 1] = new StagedBytes(inbox, i);
            _stagedMethods = (ScriptObject)((ScriptObject)Glue(_engine!, StagedMethodFactory)).InvokeAsFunction(args);
        }
        return _stagedMethods.InvokeAsFunction(method, self);
    }

    /// <summary>The bridge of the engine a script value belongs to.</summary>
    internal static ScriptBridge? Of(ScriptEngine? engine) =>
        engine != null && OfEngine.TryGetValue(engine, out var bridge) ? bridge : null;

    // A script buffer that reached the host as itself (a setter, an argument beyond the inbox's slots) is copied by a
    // script function into a buffer of the host's, read by address: one call into the engine instead of two (its size
    // and its bytes), and no handle for the buffer behind a view.
    private const string CopyOutFactory = """
        (buffer) => {
            const bytes = new Uint8Array(buffer);
            return (value) => {
                const view = ArrayBuffer.isView(value) ? new Uint8Array(value.buffer, value.byteOffset, value.byteLength) : new Uint8Array(value);
                if (view.length > bytes.length) return -1;
                bytes.set(view);
                return view.length;
            };
        }
        """;

    /// <summary>A copy of a script ArrayBuffer's or view's bytes, or null when they do not fit the host's buffer.</summary>
    internal byte[]? CopyOut(object buffer)
    {
        if (_copyOut == null)
        {
            _outbox = new ScriptByteStage((IArrayBuffer)_newStage!.InvokeAsFunction(InboxSize));
            _copyOut = (ScriptObject)((ScriptObject)Glue(_engine!, CopyOutFactory)).InvokeAsFunction(_outbox.Buffer);
        }
        var count = Convert.ToInt32(_copyOut.InvokeAsFunction(buffer), System.Globalization.CultureInfo.InvariantCulture);
        return count < 0 ? null : _outbox!.Read(0, count);
    }

    public object ToScriptBytes(ScriptByteBuffer buffer)
    {
        var array = (ITypedArray<byte>)_newBytes!.InvokeAsFunction(buffer.Count);
        if (buffer.Count > 0)
            array.Write(buffer.Bytes, 0, (ulong)buffer.Count, 0);
        return array;
    }

    /// <summary>One host callback per script function and delegate type, so removal by callback finds it again.</summary>
    public TDelegate GetCallback<TDelegate>(ScriptObject function, CallbackFactory<TDelegate> factory)
        where TDelegate : Delegate
    {
        var hash = HashCode.Combine(function.GetHashCode(), typeof(TDelegate));
        var cached = _delegates.Find(hash, d => d is TDelegate && _callbacksOf.TryGetValue(d, out var c) && c.Function.Equals(function));
        if (cached != null)
            return (TDelegate)cached;
        if (!Shapes.Allows(factory))
            throw new InvalidOperationException("callback shape not registered: " + TypeDisplayName.Of(typeof(TDelegate)));
        var callback = new ScriptCallback(this, function, typeof(TDelegate));
        var created = factory.Create(callback);
        _delegates.Add(hash, created);
        _callbacksOf.AddOrUpdate(created, callback);
        return created;
    }
}

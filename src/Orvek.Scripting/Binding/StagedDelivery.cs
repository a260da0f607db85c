using Microsoft.ClearScript;

namespace Orvek.Scripting.Binding;

/// <summary>
/// How a callback's script function is called with a byte buffer over the bridge's stage. Every argument a call into
/// the engine carries costs (a number about as much as a host object, some 0.5 µs), so the byte count is read from the
/// stage's header and the other arguments are carried only when they differ from the last call's: a channel hands
/// its message callback the same channel every time. The script side keeps the last call's objects by weak
/// references, so that keeping them never keeps an object alive; once one is gone, <see cref="Again"/> answers
/// <see cref="Gone"/> and the call is made again with its arguments.
/// </summary>
internal sealed class StagedDelivery
{
    /// <summary>Bytes before the message in the stage: the message's length as an Int32, and room to keep it aligned.</summary>
    public const int HeaderSize = 8;

    private object?[]? _last;
    private WeakReference<HostObject>?[]? _lastObjects;

    public StagedDelivery(ScriptByteStage over, int at, ScriptObject withArguments, ScriptObject again)
    {
        Over = over;
        At = at;
        WithArguments = withArguments;
        Again = again;
    }

    /// <summary>What the script side answers when an object of the last call's arguments is no longer there.</summary>
    public static readonly StagedBytesGone Gone = new();

    public ScriptByteStage Over { get; }

    /// <summary>The byte buffer's place among the callback's parameters.</summary>
    public int At { get; }

    /// <summary>Takes the other arguments (in order, without the byte buffer), keeps them, and calls.</summary>
    public ScriptObject WithArguments { get; }

    /// <summary>Takes no arguments: calls with the ones kept from the last call, or answers <see cref="Gone"/>.</summary>
    public ScriptObject Again { get; }

    /// <summary>
    /// Whether the other arguments (script values, the byte buffer's place among them ignored) are those of the last
    /// call: the same host object, or an equal text, number, boolean or null. A host structure crosses as a new copy
    /// each time, and any other value (a script function, say) is never taken for the same: the host would have to
    /// hold it strongly to compare it.
    /// </summary>
    public bool SameAsLast(object?[] args)
    {
        if (_last == null || _last.Length != args.Length)
            return false;
        for (var i = 0; i < args.Length; i++)
        {
            if (i == At)
                continue;
            var now = args[i];
            if (now is HostObject host)
            {
                if (_lastObjects![i] is not { } weak || !weak.TryGetTarget(out var before) || !ReferenceEquals(before, host))
                    return false;
            }
            else if (!IsPlain(now) || _lastObjects![i] != null || !SameValue(now, _last[i]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Notes the arguments of a call made with them: host objects weakly, plain values as they are.</summary>
    public void Keep(object?[] args)
    {
        if (_last == null || _last.Length != args.Length)
        {
            _last = new object?[args.Length];
            _lastObjects = new WeakReference<HostObject>?[args.Length];
        }
        for (var i = 0; i < args.Length; i++)
        {
            if (i != At && args[i] is HostObject host)
            {
                _last[i] = null;
                if (_lastObjects![i] is { } weak)
                    weak.SetTarget(host);
                else
                    _lastObjects[i] = new WeakReference<HostObject>(host);
            }
            else
            {
                _last[i] = i == At ? null : IsPlain(args[i]) ? args[i] : NotKept;
                _lastObjects![i] = null;
            }
        }
    }

    // Stands for a value that was not kept, so that no later value is taken for it.
    private static readonly object NotKept = new();

    private static bool IsPlain(object? value) =>
        value is null or string or double or int or bool or System.Numerics.BigInteger or Microsoft.ClearScript.Undefined;

    // Numbers compare by their bits: 0 and -0 are equal to .NET but not to a script that divides by them.
    private static bool SameValue(object? now, object? before) =>
        now is double d && before is double e ? BitConverter.DoubleToInt64Bits(d) == BitConverter.DoubleToInt64Bits(e) : Equals(now, before);

    /// <summary>Forgets the last call's arguments, so the next call carries its own.</summary>
    public void Forget() => _last = null;
}

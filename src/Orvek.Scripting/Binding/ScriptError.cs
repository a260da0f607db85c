using Microsoft.ClearScript;
using Orvek.Scripting.Hosting;

namespace Orvek.Scripting.Binding;

/// <summary>
/// An error raised into the script with exactly this message; bindings throw it and the bridge never wraps it again.
/// The failure behind it, if any, stays attached, so the console report can name the host member that raised.
/// </summary>
public sealed class ScriptError : Exception
{
    public ScriptError(string message)
        : base(message)
    {
        HostFailures.Note(message, null);
    }

    // Not the inner exception: the script engine would take the innermost exception's message for the script's.
    public ScriptError(string message, Exception failure)
        : base(message)
    {
        Failure = failure;
        HostFailures.Note(message, this);
    }

    /// <summary>The host failure, or the script error that passed through the member, behind this error.</summary>
    public Exception? Failure { get; }

    public static ScriptError InvalidArguments(string memberName) => new("invalid arguments to " + memberName);

    public static ScriptError InvalidConstructor(string typeDisplayName) =>
        new("invalid arguments to " + typeDisplayName + " constructor");

    /// <summary>
    /// The text every host failure inside a binding reaches the script with: "c# exception:" + message + ",stack:" +
    /// trace. A script error that merely passed through the member (a handler or callback the member called threw) is
    /// no host failure: it goes on with its own message, unwrapped.
    /// </summary>
    public static ScriptError FromHost(Exception failure)
    {
        switch (failure)
        {
            case ScriptError error:
                return error;
            case ScriptException script:
                return new(script.ScriptMessage, script);
            case ScriptEngineException { ScriptExceptionAsObject: not null } engine:
                var passed = ScriptException.From(engine, null);
                return new(passed.ScriptMessage, passed);
            default:
                return new("c# exception:" + failure.Message + ",stack:" + failure.StackTrace, failure);
        }
    }
}

namespace Orvek.Scripting.Binding;

/// <summary>
/// An error raised into the script with exactly this message; bindings throw it and the bridge never wraps it again.
/// </summary>
public sealed class ScriptError(string message) : Exception(message)
{
    public static ScriptError InvalidArguments(string memberName) => new("invalid arguments to " + memberName);

    public static ScriptError InvalidConstructor(string typeDisplayName) =>
        new("invalid arguments to " + typeDisplayName + " constructor");

    /// <summary>The text every host failure inside a binding reaches the script with.</summary>
    public static ScriptError FromHost(Exception failure) =>
        failure as ScriptError ?? new("c# exception:" + failure.Message + ",stack:" + failure.StackTrace);
}

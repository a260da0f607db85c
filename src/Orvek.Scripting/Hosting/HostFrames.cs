using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Orvek.Scripting.Hosting;

/// <summary>
/// The host's side of a script error's stack, cut to what an author can use: the frames of the
/// bound member that raised (from the throw up to the member the binding called), never the binding,
/// the bridge or the script engine's plumbing around them.
/// </summary>
internal static class HostFrames
{
    private const int MostFrames = 8;

    /// <summary>The failure's frames from where it was thrown up to the bound member, one "at host" line each.</summary>
    public static IReadOnlyList<string> Cut(Exception failure)
    {
        var frames = new StackTrace(failure, fNeedFileInfo: true).GetFrames();
        var binding = BindingFrame(frames);
        var end = binding < 0 ? frames.Length : binding;
        var lines = new List<string>();
        for (var i = 0; i < end && lines.Count < MostFrames; i++)
        {
            if (frames[i].GetMethod() is { } method && !IsPlumbing(method))
                lines.Add(Describe(frames[i], method));
        }
        return lines;
    }

    /// <summary>The bound member through which a script error passed, as an "at host" line; null when it cannot be told.</summary>
    public static string? Member(Exception passedThrough)
    {
        var frames = new StackTrace(passedThrough, fNeedFileInfo: true).GetFrames();
        var binding = BindingFrame(frames);
        if (binding < 0)
            return null;
        // The member itself, unless the runtime folded it into its binding.
        if (binding > 0 && frames[binding - 1].GetMethod() is { } member && !IsPlumbing(member))
            return Describe(frames[binding - 1], member);
        var wrapper = frames[binding].GetMethod()!;
        return "    at host " + wrapper.Name[(wrapper.Name.IndexOf('_') + 1)..];
    }

    // Bindings are classes named "..._Wrap" whose callbacks are M_, F_, G_, S_, A_, R_ and Constructor.
    private static int BindingFrame(StackFrame[] frames)
    {
        for (var i = 0; i < frames.Length; i++)
        {
            if (frames[i].GetMethod() is { DeclaringType: { } type } method && type.Name.EndsWith("_Wrap", StringComparison.Ordinal)
                && (method.Name == "Constructor" || (method.Name.Length > 2 && method.Name[1] == '_')))
                return i;
        }
        return -1;
    }

    // The bridge, the bindings, the script engine, and the runtime's own task and reflection machinery.
    private static readonly string[] PlumbingNamespaces =
        ["Microsoft.ClearScript", "System.Threading", "System.Runtime.CompilerServices", "System.Runtime.ExceptionServices", "System.Reflection"];

    private static bool IsPlumbing(MethodBase method)
    {
        var type = method.DeclaringType;
        if (type is null)
            return true;
        var name = type.FullName ?? type.Name;
        return type.Assembly == typeof(HostFrames).Assembly
               || name.Contains("_Wrap", StringComparison.Ordinal)
               || PlumbingNamespaces.Any(n => name.StartsWith(n, StringComparison.Ordinal));
    }

    private static string Describe(StackFrame frame, MethodBase method)
    {
        var type = method.DeclaringType!;
        var text = "    at host " + (type.FullName ?? type.Name).Replace('+', '.') + "." + method.Name;
        return frame.GetFileName() is { } file
            ? text + string.Create(CultureInfo.InvariantCulture, $" ({Path.GetFileName(file)}:{frame.GetFileLineNumber()})")
            : text;
    }
}

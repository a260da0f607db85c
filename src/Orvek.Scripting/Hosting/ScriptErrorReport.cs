using System.Reflection;
using Microsoft.ClearScript;
using Orvek.Scripting.Binding;

namespace Orvek.Scripting.Hosting;

/// <summary>
/// How a script error reads on the console: a first line with the script file, line and column where
/// it was thrown and what was thrown, then the script stack. A script error that passed through a
/// host member (a handler called by the event centre, a timer callback) keeps the place where it was
/// thrown, with the member as one "at host" frame between the two script stacks; a host failure shows
/// the member's frames only.
/// </summary>
public sealed class ScriptErrorReport
{
    private const string HostFailureStack = ",stack:";

    private ScriptErrorReport(string? place, string what, IReadOnlyList<string> frames, string message)
    {
        Place = place;
        Headline = place is null ? what : place + ": " + what;
        Frames = frames;
        Message = message;
    }

    /// <summary>"file:line:column" of the throw, or null when the script engine gave none.</summary>
    public string? Place { get; }

    public string Headline { get; }

    /// <summary>The stack, one "    at ..." line each.</summary>
    public IReadOnlyList<string> Frames { get; }

    /// <summary>The message as scripts read it from the error (its <c>message</c>, or the thrown value's text).</summary>
    public string Message { get; }

    public string Stack => string.Join("\n", Frames);

    public string Text => Frames.Count == 0 ? Headline : Headline + "\n" + Stack;

    public override string ToString() => Text;

    /// <summary>The report of a value a script threw (or rejected a promise with).</summary>
    /// <param name="thrown">The script value: an error object, or any other value.</param>
    /// <param name="place">Where the engine says it was thrown, for values that carry no stack of their own.</param>
    /// <param name="modules">Corrects positions inside the loader's module wrapper.</param>
    internal static ScriptErrorReport Of(object? thrown, string? place, ModuleDocuments? modules)
    {
        if (thrown is not ScriptObject error)
            return new ScriptErrorReport(place, TextOf(thrown), [], TextOf(thrown));

        var message = error.GetProperty("message") is string text ? text : TextOf(error);
        var (header, frames) = Split(error.GetProperty("stack") as string, modules);
        if (header.Length == 0)
            header = TextOf(error);
        if (HostFailures.TryFind(message, out var noted))
        {
            var raised = Unwrap(noted);
            // The binding's own error texts ("invalid arguments to ...") carry no host failure.
            var failure = raised is ScriptError bound ? bound.Failure : raised;
            if (failure is ScriptException passed && CameThrough(frames, passed.Report))
            {
                // The error a handler threw: its own stack runs through this member already, unnamed.
                return new ScriptErrorReport(passed.Report.Place, WhatOf(passed.Report),
                    Named(passed.Report.Frames, HostFrames.Member(passed)), passed.Report.Message);
            }

            if (failure is not ScriptException)
            {
                // An error the bridge raised for a host member: its stack starts at that member.
                var script = frames.SkipWhile(f => f.IsHost || f.File is null).ToList();
                var hostFrames = failure is null ? [] : HostFrames.Cut(failure);
                return new ScriptErrorReport(script.Select(f => f.Place).FirstOrDefault() ?? place, FirstPart(message),
                    [.. hostFrames, .. script.Select(f => f.ToString())], message);
            }
        }

        var throwPlace = frames.Select(f => f.Place).FirstOrDefault(p => p is not null) ?? place;
        return new ScriptErrorReport(throwPlace, header, frames.Select(f => f.ToString()).ToList(), message);
    }

    /// <summary>The place in an engine's error details ("... at file:line:column -> code"), or null.</summary>
    internal static string? PlaceInDetails(string? details)
    {
        if (details is null)
            return null;
        foreach (var line in details.Split('\n'))
        {
            var text = line.Trim();
            var arrow = text.IndexOf(" -> ", StringComparison.Ordinal);
            if (text.StartsWith("at ", StringComparison.Ordinal) && arrow > 0
                && ScriptStackFrame.TryPlace(text[3..arrow], out var file, out var row, out var column))
                return new ScriptStackFrame("", file, row, column).Place;
        }
        return null;
    }

    /// <summary>
    /// Whether an error is the one a handler threw through a host member: the script frame it was raised at, past
    /// the member, is on the handler error's own stack. Errors are found again by message only, and a script may
    /// throw the same message elsewhere on its own.
    /// </summary>
    private static bool CameThrough(List<ScriptStackFrame> frames, ScriptErrorReport passed)
    {
        foreach (var frame in frames)
        {
            if (!frame.IsHost && frame.File is not null)
                return passed.Frames.Contains(frame.ToString());
        }
        return false;
    }

    // The first host frame still without a name is the member the error came through last.
    private static List<string> Named(IReadOnlyList<string> frames, string? member)
    {
        var named = frames.ToList();
        var at = named.IndexOf(ScriptStackFrame.UnnamedHost);
        if (at >= 0 && member is not null)
            named[at] = member;
        return named;
    }

    private static string WhatOf(ScriptErrorReport report) => report.Place is null ? report.Headline : report.Headline[(report.Place.Length + 2)..];

    private static (string Header, List<ScriptStackFrame> Frames) Split(string? stack, ModuleDocuments? modules)
    {
        if (string.IsNullOrEmpty(stack))
            return ("", []);
        var header = new List<string>();
        var frames = new List<ScriptStackFrame>();
        foreach (var line in stack.Split('\n'))
        {
            if (frames.Count == 0 && ScriptStackFrame.Parse(line) is null)
            {
                header.Add(line.TrimEnd('\r'));
                continue;
            }
            if (ScriptStackFrame.Parse(line) is { IsInternal: false } frame)
                frames.Add(modules?.Correct(frame) ?? frame);
        }
        return (string.Join("\n", header), frames);
    }

    // A host failure's text carries the host stack after ",stack:"; the report shows it cut, below.
    private static string FirstPart(string message)
    {
        var cut = message.IndexOf(HostFailureStack, StringComparison.Ordinal);
        return cut < 0 ? message : message[..cut];
    }

    private static Exception? Unwrap(Exception? e)
    {
        while (true)
        {
            if (e is TargetInvocationException { InnerException: { } inner })
                e = inner;
            else if (e is AggregateException { InnerExceptions.Count: 1 } aggregate)
                e = aggregate.InnerExceptions[0];
            else
                return e;
        }
    }

    private static string ObjectText(ScriptObject value)
    {
        try
        {
            return value.InvokeMethod("toString") as string ?? "[object]";
        }
        catch (ScriptEngineException)
        {
            return "[object]";
        }
    }

    private static string TextOf(object? value) => value switch
    {
        null => "null",
        Undefined => "undefined",
        ScriptObject o => ObjectText(o),
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };
}

using System.Globalization;

namespace Orvek.Scripting.Hosting;

/// <summary>
/// One frame of a script stack as V8 writes it ("at name (file:line:column)", "at file:line:column",
/// "at name (&lt;anonymous&gt;)"), with the place parsed out when it names one.
/// </summary>
internal readonly record struct ScriptStackFrame(string Function, string? File, int Line, int Column)
{
    // V8 indents its frames by four spaces; a host stack quoted inside a message uses three.
    private const string Prefix = "    at ";

    // ClearScript marks documents evaluated once and thrown away; the author's name is the rest.
    private const string TransientMark = " [temp]";

    /// <summary>A frame of a host function or method that the script called.</summary>
    public bool IsHost => File is null && Function.StartsWith("FastHostFunction", StringComparison.Ordinal);

    /// <summary>A frame of the script engine's or the bridge's own glue, never of interest to an author.</summary>
    /// <remarks>The engine numbers a second document of the same name ("bridge [internal] [7]").</remarks>
    public bool IsInternal => File is not null && File.Contains(" [internal]", StringComparison.Ordinal);

    public string? Place => File is null ? null : string.Create(CultureInfo.InvariantCulture, $"{File}:{Line}:{Column}");

    /// <summary>Parses one stack line; null when it is not a frame line.</summary>
    public static ScriptStackFrame? Parse(string line)
    {
        if (!line.StartsWith(Prefix, StringComparison.Ordinal))
            return null;
        var text = line[Prefix.Length..].TrimEnd('\r');
        var function = "";
        var place = text;
        if (text.EndsWith(')') && text.LastIndexOf(" (", StringComparison.Ordinal) is var open and > 0)
        {
            function = text[..open];
            place = text[(open + 2)..^1];
        }
        return TryPlace(place, out var file, out var row, out var column)
            ? new ScriptStackFrame(function, file, row, column)
            : new ScriptStackFrame(text, null, 0, 0);
    }

    /// <summary>Splits "file:line:column"; the file keeps any colons of its own.</summary>
    public static bool TryPlace(string place, out string file, out int line, out int column)
    {
        file = "";
        line = column = 0;
        var last = place.LastIndexOf(':');
        var middle = last > 0 ? place.LastIndexOf(':', last - 1) : -1;
        if (middle <= 0
            || !int.TryParse(place.AsSpan(middle + 1, last - middle - 1), NumberStyles.None, CultureInfo.InvariantCulture, out line)
            || !int.TryParse(place.AsSpan(last + 1), NumberStyles.None, CultureInfo.InvariantCulture, out column))
            return false;
        file = place[..middle];
        if (file.EndsWith(TransientMark, StringComparison.Ordinal))
            file = file[..^TransientMark.Length];
        return true;
    }

    /// <summary>How a host frame reads until the report knows which member it was.</summary>
    public const string UnnamedHost = "    at host";

    public override string ToString() => IsHost ? UnnamedHost : Place is not { } place
        ? "    at " + Function
        : Function.Length == 0 ? "    at " + place : "    at " + Function + " (" + place + ")";
}

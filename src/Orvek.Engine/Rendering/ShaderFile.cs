namespace Orvek.Engine.Rendering;

/// <summary>
/// Reads a content shader file: GLSL 330 with a line <c>#pragma shader "Name"</c> that names it,
/// and optionally <c>#pragma vertex</c> and <c>#pragma fragment</c> lines that begin its two stages.
/// Without stage lines the whole file is the fragment stage. Each stage is compiled from the whole
/// file with every line outside it left blank, so a compiler's line numbers are the file's.
/// </summary>
public static class ShaderFile
{
    private const int MaxNameLength = 200;

    /// <exception cref="InvalidDataException">The file names no shader, names two, or repeats or lacks a stage; the message says which and where.</exception>
    public static Shader Parse(string text, string origin)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        string? name = null;
        var owner = new char[lines.Length]; // 'v', 'f', or '\0' for lines of no stage
        var ours = new bool[lines.Length];
        var current = '\0';
        var hasStages = false;
        var seen = new HashSet<char>();
        for (var i = 0; i < lines.Length; i++)
        {
            var pragma = Pragma(lines[i]);
            if (pragma is null)
            {
                owner[i] = current;
                continue;
            }

            if (pragma.StartsWith("shader", StringComparison.Ordinal) && (pragma.Length == 6 || char.IsWhiteSpace(pragma[6])))
            {
                if (name is not null) throw Fail(origin, i, "names its shader a second time");
                name = Quoted(pragma[6..].Trim(), origin, i);
            }
            else if (pragma is "vertex" or "fragment")
            {
                current = pragma[0];
                hasStages = true;
                if (!seen.Add(current)) throw Fail(origin, i, "begins its " + pragma + " stage a second time");
            }
            else
            {
                owner[i] = current; // a pragma of the GLSL compiler's own
                continue;
            }

            owner[i] = '\0';
            ours[i] = true;
        }

        if (name is null) throw new InvalidDataException("shader file \"" + origin + "\" does not name its shader (a line #pragma shader \"Name\")");
        if (!hasStages)
        {
            for (var i = 0; i < owner.Length; i++) owner[i] = ours[i] ? '\0' : 'f';
        }

        var fragment = Stage(lines, owner, 'f');
        if (string.IsNullOrWhiteSpace(fragment)) throw new InvalidDataException("shader file \"" + origin + "\" has no fragment stage");
        var vertex = seen.Contains('v') ? Stage(lines, owner, 'v') : null;
        return new Shader(name, fragment, vertex, fromContent: true);
    }

    private static string? Pragma(string line)
    {
        var t = line.AsSpan().Trim();
        if (!t.StartsWith("#")) return null;
        t = t[1..].TrimStart();
        if (!t.StartsWith("pragma") || t.Length == 6 || !char.IsWhiteSpace(t[6])) return null;
        return t[6..].Trim().ToString();
    }

    private static string Quoted(string value, string origin, int line)
    {
        if (value.Length < 2 || value[0] != '"' || value[^1] != '"') throw Fail(origin, line, "gives its shader's name without quotes");
        var name = value[1..^1];
        if (name.Length == 0 || name.Length > MaxNameLength || name.Any(char.IsControl) || name.Contains('"'))
        {
            throw Fail(origin, line, "gives an empty, overlong or unprintable shader name");
        }

        return name;
    }

    private static string Stage(string[] lines, char[] owner, char stage)
    {
        var parts = new string[lines.Length];
        for (var i = 0; i < lines.Length; i++) parts[i] = owner[i] == stage ? lines[i] : "";
        return string.Join('\n', parts);
    }

    private static InvalidDataException Fail(string origin, int line, string problem) =>
        new("shader file \"" + origin + "\" line " + (line + 1) + " " + problem);
}

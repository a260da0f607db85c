namespace Orvek.Scripting.Hosting;

/// <summary>
/// The documents compiled as modules. Each module's text follows the loader's function header on
/// its first line, so a position on that line is the header's length further right than in the
/// author's file; reports and source maps take it off again.
/// </summary>
internal sealed class ModuleDocuments
{
    public const string Header = "(function (exports, require, module, __filename, __dirname) {";

    public const string Footer = "\n})";

    private readonly HashSet<string> _names = new(StringComparer.Ordinal);

    public void Add(string documentName) => _names.Add(documentName);

    public ScriptStackFrame Correct(ScriptStackFrame frame) =>
        frame.File is { } file && frame.Line == 1 && frame.Column > Header.Length && _names.Contains(file)
            ? frame with { Column = frame.Column - Header.Length }
            : frame;
}

/*
 * Keeps log output in memory for assertions: errors join Lines with a prefix, while warnings stay
 * in their own list.
 */
namespace Orvek.Scripting.Tests;

public sealed class RecordingLog : IScriptLog
{
    public List<string> Lines { get; } = new();

    public List<string> Warnings { get; } = new();

    public void Log(string text) => Lines.Add(text);

    public void Warning(string text) => Warnings.Add(text);

    public void Error(string text) => Lines.Add("error: " + text);
}

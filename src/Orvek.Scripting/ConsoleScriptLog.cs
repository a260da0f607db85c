namespace Orvek.Scripting;

/// <summary>Fallback log for environments created without one (tools, tests).</summary>
public sealed class ConsoleScriptLog : IScriptLog
{
    public static readonly ConsoleScriptLog Instance = new();

    public void Log(string text) => Console.WriteLine(text);

    public void Warning(string text) => Console.Error.WriteLine(text);

    public void Error(string text) => Console.Error.WriteLine(text);
}

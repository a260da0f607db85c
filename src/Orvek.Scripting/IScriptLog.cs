namespace Orvek.Scripting;

/// <summary>Where the script environment writes; the host passes the engine's console log.</summary>
public interface IScriptLog
{
    void Log(string text);

    void Warning(string text);

    void Error(string text);
}

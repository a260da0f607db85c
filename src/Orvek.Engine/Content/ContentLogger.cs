/*
 * Sends each message with its level to the sink given at construction, or to EngineLog when that
 * is null.
 */
using Orvek.Engine.Core;

namespace Orvek.Engine.Content;

internal sealed class ContentLogger(Action<ContentLogLevel, string>? sink)
{
    private readonly Action<ContentLogLevel, string> _sink = sink ?? WriteToConsole;

    public void Write(ContentLogLevel level, string text) => _sink(level, text);

    public void Log(string text) => _sink(ContentLogLevel.Log, text);

    public void Warning(string text) => _sink(ContentLogLevel.Warning, text);

    public void Error(string text) => _sink(ContentLogLevel.Error, text);

    private static void WriteToConsole(ContentLogLevel level, string text)
    {
        // Every level other than Error and Warning, even an undefined value, is written as a plain
        // log line.
        switch (level)
        {
            case ContentLogLevel.Error: EngineLog.Error(text); break;
            case ContentLogLevel.Warning: EngineLog.Warning(text); break;
            default: EngineLog.Log(text); break;
        }
    }
}

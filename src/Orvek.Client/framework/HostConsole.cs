using Orvek.Engine.Core;

namespace Orvek.Client.Framework;

/// <summary>The framework's one path to the engine console, which is safe from any thread.</summary>
internal static class HostConsole
{
    public static void Info(string text) => EngineLog.Log(text);

    public static void Warning(string text) => EngineLog.Warning(text);

    public static void Error(string text) => EngineLog.Error(text);
}

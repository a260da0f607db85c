using Orvek.Engine.Core;

namespace Orvek.Client.Framework;

/// <summary>The framework's one path to the engine console, which is safe from any thread.</summary>
internal static class HostConsole
{
    /// <summary>Every line written here, with its severity ("log", "warning", "error"); for tests.</summary>
    internal static event Action<string, string>? Written;

    public static void Info(string text)
    {
        EngineLog.Log(text);
        Written?.Invoke("log", text);
    }

    public static void Warning(string text)
    {
        EngineLog.Warning(text);
        Written?.Invoke("warning", text);
    }

    public static void Error(string text)
    {
        EngineLog.Error(text);
        Written?.Invoke("error", text);
    }
}

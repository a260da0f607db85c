namespace Orvek.Client.Framework;

/// <summary>The framework's one path to the engine console, for lines that are not gated by the debug switch.</summary>
internal static class HostConsole
{
    /// <summary>Every line written, with its severity ("log", "warning", "error").</summary>
    internal static event Action<string, string>? Written;

    public static void Info(string text) => Write("log", text);

    public static void Warning(string text) => Write("warning", text);

    public static void Error(string text) => Write("error", text);

    private static void Write(string severity, string text)
    {
        Console.Out.WriteLine(text);
        Written?.Invoke(severity, text);
    }
}

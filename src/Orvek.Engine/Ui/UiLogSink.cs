namespace Orvek.Engine.Ui;

/// <summary>Routes toolkit failures to the engine console; replaceable so tests can read them.</summary>
public static class UiLogSink
{
    public static Action<Exception> OnException { get; set; } = e => Console.Error.WriteLine(e);
    public static Action<string> OnError { get; set; } = m => Console.Error.WriteLine(m);

    internal static void Exception(Exception e) => OnException(e);
    internal static void Error(string message) => OnError(message);
}

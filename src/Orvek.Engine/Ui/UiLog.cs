namespace Orvek.Engine.Ui;

/// <summary>Where the toolkit reports failures that must not stop the frame.</summary>
internal static class UiLog
{
    public static void Exception(Exception e) => Orvek.Engine.Ui.UiLogSink.Exception(e);

    public static void Error(string message) => Orvek.Engine.Ui.UiLogSink.Error(message);
}

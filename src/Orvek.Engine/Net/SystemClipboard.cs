namespace Orvek.Engine.Net;

/// <summary>
/// The system clipboard as the host sees it. The window backend installs <see cref="Writer"/>;
/// without a window (tests, headless runs) the text is only kept here.
/// </summary>
public static class SystemClipboard
{
    private static volatile string s_text = string.Empty;

    public static Action<string>? Writer { get; set; }

    public static string Text
    {
        get => s_text;
        set
        {
            s_text = value ?? string.Empty;
            Writer?.Invoke(s_text);
        }
    }
}

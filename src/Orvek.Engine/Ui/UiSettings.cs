using Orvek.Engine.Rendering;

namespace Orvek.Engine.Ui;

/// <summary>Toolkit-wide settings, the current engine's.</summary>
public static class UiSettings
{
    /// <summary>Measures text for layout; the backend installs one that matches its glyph atlas.</summary>
    public static ITextMeasurer textMeasurer
    {
        get => UiToolkit.Current.TextMeasurer;
        set => UiToolkit.Current.TextMeasurer = value;
    }

    public static float defaultFontSize
    {
        get => UiToolkit.Current.DefaultFontSize;
        set => UiToolkit.Current.DefaultFontSize = value;
    }
}

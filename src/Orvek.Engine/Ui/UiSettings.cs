using Orvek.Engine.Rendering;

namespace Orvek.Engine.Ui;

/// <summary>Toolkit-wide settings.</summary>
public static class UiSettings
{
    /// <summary>Measures text for layout; the backend installs one that matches its glyph atlas.</summary>
    public static ITextMeasurer textMeasurer { get; set; } = FixedAdvanceTextMeasurer.Instance;

    public static float defaultFontSize { get; set; } = 24f;
}

namespace Orvek.Engine.Core;

/// <summary>Size of the drawable area in pixels, set by the host whenever the window changes.</summary>
public sealed class ScreenState
{
    public int Width { get; private set; } = 1920;

    public int Height { get; private set; } = 1080;

    /// <summary>
    /// Seconds of inactivity before the device may dim or lock the screen, or
    /// <see cref="Screen.NeverSleep"/> / <see cref="Screen.SystemSetting"/>. Kept for the game to
    /// set; a desktop window never locks the screen itself.
    /// </summary>
    public int SleepTimeout { get; set; } = Screen.SystemSetting;

    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "A screen has a positive size.");
        }

        Width = width;
        Height = height;
    }
}

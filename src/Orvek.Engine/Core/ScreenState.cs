namespace Orvek.Engine.Core;

/// <summary>Size of the drawable area in pixels, set by the host whenever the window changes.</summary>
public sealed class ScreenState
{
    public int Width { get; private set; } = 1920;

    public int Height { get; private set; } = 1080;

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

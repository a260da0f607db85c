namespace Orvek.Engine.Ui;

/// <summary>
/// Decides how many screen pixels one UI unit takes. With a constant pixel size a UI unit is
/// one pixel (times a constant factor); scaled with the screen, the design resolution is
/// fitted to the screen by its width, its height, or whichever fits.
/// </summary>
public sealed class UIContentScaler
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    public enum ScreenMatchMode { MatchWidthOrHeight, MatchWidth, MatchHeight }

    public ScaleMode scaleMode { get; set; } = ScaleMode.ConstantPixelSize;
    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;
    public int designResolutionX { get; set; } = 1920;
    public int designResolutionY { get; set; } = 1080;
    public float constantScaleFactor { get; set; } = 1f;

    /// <summary>Screen pixels per UI unit, as last computed.</summary>
    public float scaleFactor { get; private set; } = 1f;

    public void SetScaleWithScreenSize(int designX, int designY, ScreenMatchMode match)
    {
        if (designX <= 0 || designY <= 0) throw new ArgumentOutOfRangeException(nameof(designX), "The design resolution must be positive.");
        scaleMode = ScaleMode.ScaleWithScreenSize;
        designResolutionX = designX;
        designResolutionY = designY;
        screenMatchMode = match;
        Apply();
    }

    /// <summary>Constant pixel size; the design resolution is kept for reference but does not scale.</summary>
    public void SetConstantPixelSize(int designX, int designY, ScreenMatchMode match, float factor = 1f)
    {
        if (factor <= 0) throw new ArgumentOutOfRangeException(nameof(factor), "The scale factor must be positive.");
        scaleMode = ScaleMode.ConstantPixelSize;
        designResolutionX = designX;
        designResolutionY = designY;
        screenMatchMode = match;
        constantScaleFactor = factor;
        Apply();
    }

    /// <summary>The factor for a screen of the given size.</summary>
    public float Compute(float screenWidth, float screenHeight)
    {
        if (scaleMode == ScaleMode.ConstantPixelSize || screenWidth <= 0 || screenHeight <= 0)
            return constantScaleFactor;
        float sx = screenWidth / designResolutionX, sy = screenHeight / designResolutionY;
        return screenMatchMode switch
        {
            ScreenMatchMode.MatchWidth => sx,
            ScreenMatchMode.MatchHeight => sy,
            _ => MathF.Min(sx, sy),
        };
    }

    /// <summary>Recomputes the factor for the stage's size and resizes the root.</summary>
    public void Apply()
    {
        var stage = Stage.inst;
        scaleFactor = Compute(stage.width, stage.height);
        UiRoot.inst.ApplyContentScaleFactor();
    }
}

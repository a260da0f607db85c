using Orvek.Engine.Core;

/// <summary>Desktop window-size settings. This build keeps them and leaves the window as it is.</summary>
public class WindowsSize : Component
{
    public ResolutionChangedEvent? resolutionChangedEvent;

    public bool allowFullscreen = true;
    public float aspectRatioWidth = 16;
    public float aspectRatioHeight = 9;
    public int minWidthPixel = 512;
    public int minHeightPixel = 512;
    public int maxWidthPixel = 2048;
    public int maxHeightPixel = 2048;

#pragma warning disable CS0169, CS0414, IDE0052 // Working state of a desktop resize that this build does not do.
    private float aspect;
    private int setWidth = -1;
    private int setHeight = -1;
    private bool wasFullscreenLastFrame;
    private bool started;
    private int pixelHeightOfCurrentScreen;
    private int pixelWidthOfCurrentScreen;
    private bool quitStarted;
#pragma warning restore CS0169, CS0414, IDE0052

#pragma warning disable IDE0060
    public void SetAspectRatio(float newAspectWidth, float newAspectHeight, bool apply)
    {
    }
#pragma warning restore IDE0060

    /// <summary>Listeners take the new width and height and whether the window is full-screen.</summary>
    public class ResolutionChangedEvent
    {
    }
}

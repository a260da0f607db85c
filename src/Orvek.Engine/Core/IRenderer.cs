namespace Orvek.Engine.Core;

/// <summary>
/// The drawing device the window backend implements. The loop brackets every frame's render
/// stages with these calls; stages reach the device through the instance they are handed.
/// </summary>
public interface IRenderer
{
    /// <summary>Opens a frame (clears the screen target).</summary>
    void BeginFrame();

    /// <summary>Presents the frame.</summary>
    void EndFrame();
}

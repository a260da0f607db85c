namespace Orvek.Engine.Rendering;

/// <summary>
/// A GPU texture as the scene code sees it. The backend implements it over its own handle;
/// everything above the backend only reads the size and whether the texture still exists.
/// </summary>
public interface ITexture
{
    int Width { get; }
    int Height { get; }

    /// <summary>A render target: the backend stores it upside down and flips it when drawing.</summary>
    bool IsRenderTarget { get; }

    /// <summary>False once the GPU resource has been released.</summary>
    bool IsAlive { get; }
}

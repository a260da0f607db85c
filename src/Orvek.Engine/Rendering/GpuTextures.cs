using Orvek.Engine.Content;

namespace Orvek.Engine.Rendering;

/// <summary>
/// Turns decoded pixels into a drawable texture and sizes into render targets. The window backend
/// installs both; headless runs may install fakes. Call on the main thread: uploads touch the GPU.
/// </summary>
public static class GpuTextures
{
    public static Func<ImageData, ITexture>? Uploader { get; set; }

    /// <summary>Makes a render target of a width, height and depth-buffer bits (0: none); may give null while no window is open.</summary>
    public static Func<int, int, int, ITexture?>? RenderTargetAllocator { get; set; }

    public static ITexture Upload(ImageData image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var uploader = Uploader ?? throw new InvalidOperationException("No texture uploader is installed (no window backend).");
        return uploader(image);
    }
}

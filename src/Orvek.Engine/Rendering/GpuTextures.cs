using Orvek.Engine.Content;

namespace Orvek.Engine.Rendering;

/// <summary>
/// Turns decoded pixels into a drawable texture. The window backend installs the uploader; headless
/// runs may install a fake. Call on the main thread: uploads touch the GPU.
/// </summary>
public static class GpuTextures
{
    public static Func<ImageData, ITexture>? Uploader { get; set; }

    public static ITexture Upload(ImageData image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var uploader = Uploader ?? throw new InvalidOperationException("No texture uploader is installed (no window backend).");
        return uploader(image);
    }
}

using Orvek.Engine.Content;
using Orvek.Engine.Core;

namespace Orvek.Engine.Rendering;

/// <summary>
/// Turns decoded pixels into a drawable texture and sizes into render targets. The window backend
/// installs both for the engine it draws; headless engines may install fakes. Call on the main
/// thread: uploads touch the GPU.
/// </summary>
public static class GpuTextures
{
    private static readonly EngineLocal<Device> Devices = new(static _ => new Device());

    /// <summary>
    /// The current engine's uploader. Setting one (a stand-in device) also drops the backend's
    /// one-step picture upload, so that every upload of the engine goes through it.
    /// </summary>
    public static Func<ImageData, ITexture>? Uploader
    {
        get => Devices.Current.Uploader;
        set
        {
            var device = Devices.Current;
            device.Uploader = value;
            device.PictureUploader = null;
        }
    }

    /// <summary>Makes a render target of a width, height and depth-buffer bits (0: none); may give null while no window is open.</summary>
    public static Func<int, int, int, ITexture?>? RenderTargetAllocator
    {
        get => Devices.Current.RenderTargetAllocator;
        set => Devices.Current.RenderTargetAllocator = value;
    }

    /// <summary>
    /// A stored picture decoded and uploaded. The backend does both in one step, so the decoded pixels
    /// never become a managed array that would wait for a full collection after the upload.
    /// </summary>
    public static ITexture Upload(ImageAsset picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        return Devices.Current.PictureUploader is { } upload ? upload(picture) : Upload(picture.Decode());
    }

    public static ITexture Upload(ImageData image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var uploader = Uploader ?? throw new InvalidOperationException("No texture uploader is installed (no window backend).");
        return uploader(image);
    }

    /// <summary>The device of <paramref name="runtime"/>, for the window backend to fill.</summary>
    internal static Device Of(EngineRuntime runtime) => Devices.For(runtime);

    internal sealed class Device
    {
        public Func<ImageData, ITexture>? Uploader;

        /// <summary>Decodes and uploads a stored picture without handing its pixels to managed code.</summary>
        public Func<ImageAsset, ITexture>? PictureUploader;

        public Func<int, int, int, ITexture?>? RenderTargetAllocator;
    }
}

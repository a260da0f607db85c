using Orvek.Engine.Rendering;
using Raylib_cs;

namespace Orvek.Engine.Backend;

/// <summary>A GPU texture or render target owned by the backend.</summary>
public sealed class RaylibTexture : ITexture, IDisposable
{
    private RenderTexture2D target;
    private bool alive = true;

    private static int liveCount;

    private RaylibTexture(Texture2D texture, RenderTexture2D target, bool isRenderTarget)
    {
        Interlocked.Increment(ref liveCount);
        Texture = texture;
        this.target = target;
        IsRenderTarget = isRenderTarget;
    }

    public Texture2D Texture { get; }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    public bool IsRenderTarget { get; }

    public bool IsAlive => alive;

    /// <summary>Textures and render targets made and not yet disposed, for measurements of what a scene leaves behind.</summary>
    public static int LiveCount => Volatile.Read(ref liveCount);

    /// <summary>Decodes an encoded picture (PNG, JPEG, ...) of a format ("png", "jpg") to RGBA and uploads it; main thread only.</summary>
    public static RaylibTexture FromEncoded(byte[] data, string format)
    {
        var image = ImageCodec.LoadRgba(data, format);
        try
        {
            return FromImage(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Uploads straight RGBA pixels, rows top-down.</summary>
    public static unsafe RaylibTexture FromPixels(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != checked(width * height * 4))
        {
            throw new ArgumentException("The pixel data does not match the size.", nameof(rgba));
        }

        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return FromImage(image);
        }
    }

    /// <summary>
    /// A render target of 8-bit RGBA with a depth buffer when <paramref name="depthBits"/> asks for
    /// any: the device's depth format, which holds at least the 16 bits a small request rounds up to.
    /// </summary>
    public static unsafe RaylibTexture CreateRenderTarget(int width, int height, int depthBits = 24)
    {
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(rt.Id);
        rt.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(rt.Id, rt.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (depthBits > 0)
        {
            rt.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(width, height, true), Width = width, Height = height, Mipmaps = 1 };
            Rlgl.FramebufferAttach(rt.Id, rt.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }

        var complete = Rlgl.FramebufferComplete(rt.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Raylib.UnloadRenderTexture(rt);
            throw new InvalidOperationException("The GL device could not make a " + width + "x" + height + " render target.");
        }

        return new RaylibTexture(rt.Texture, rt, true) { HasDepth = depthBits > 0 };
    }

    /// <summary>A render target with a depth buffer.</summary>
    public bool HasDepth { get; private init; }

    /// <summary>Starts drawing into this render target; pair with <see cref="EndTarget"/>.</summary>
    public void BeginTarget()
    {
        if (!IsRenderTarget) throw new InvalidOperationException("Only a render target can be drawn into.");
        Raylib.BeginTextureMode(target);
    }

    public static void EndTarget() => Raylib.EndTextureMode();

    public void Dispose()
    {
        if (!alive) return;
        alive = false;
        Interlocked.Decrement(ref liveCount);
        if (IsRenderTarget) Raylib.UnloadRenderTexture(target);
        else Raylib.UnloadTexture(Texture);
    }

    private static RaylibTexture FromImage(Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new RaylibTexture(texture, default, false);
    }
}

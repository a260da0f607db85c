using Orvek.Engine.Rendering;
using Raylib_cs;

namespace Orvek.Engine.Backend;

/// <summary>A GPU texture or render target owned by the backend.</summary>
public sealed class RaylibTexture : ITexture, IDisposable
{
    private RenderTexture2D target;
    private bool alive = true;

    private RaylibTexture(Texture2D texture, RenderTexture2D target, bool isRenderTarget)
    {
        Texture = texture;
        this.target = target;
        IsRenderTarget = isRenderTarget;
    }

    public Texture2D Texture { get; }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    public bool IsRenderTarget { get; }

    public bool IsAlive => alive;

    /// <summary>Decodes an encoded picture (PNG, JPEG, ...) and uploads it; main thread only.</summary>
    public static RaylibTexture FromEncoded(ReadOnlySpan<byte> data, string extension)
    {
        Image image = Raylib.LoadImageFromMemory(extension, data.ToArray());
        if (image.Width == 0)
        {
            throw new InvalidDataException("The picture could not be decoded (" + extension + ").");
        }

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

    public static RaylibTexture CreateRenderTarget(int width, int height)
    {
        var rt = Raylib.LoadRenderTexture(width, height);
        return new RaylibTexture(rt.Texture, rt, true);
    }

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

using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using Raylib_cs;

namespace Orvek.Engine.Backend;

/// <summary>Picture decoding (CPU only, any thread) and upload (main thread) through raylib.</summary>
public static class ImageCodec
{
    /// <summary>Installs the decoder for <see cref="ImageAsset"/> and the uploader for <see cref="GpuTextures"/> in <paramref name="runtime"/>.</summary>
    public static void Install(EngineRuntime runtime)
    {
        ImageAsset.InstallDecoder(runtime, Decode);
        var device = GpuTextures.Of(runtime);
        device.Uploader = static image => RaylibTexture.FromPixels(image.Width, image.Height, image.Pixels);
        device.PictureUploader = static picture => RaylibTexture.FromEncoded(picture.EncodedBytes, picture.Format);
    }

    /// <summary>Decodes PNG, JPEG, BMP, TGA or GIF bytes to straight RGBA rows, top row first.</summary>
    public static unsafe ImageData Decode(byte[] encoded, string format)
    {
        var image = LoadRgba(encoded, format);
        try
        {
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new ImageData(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Decodes to a native RGBA image, which the caller unloads.</summary>
    internal static unsafe Image LoadRgba(byte[] encoded, string format)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        string extension = "." + (format ?? "png").TrimStart('.').ToLowerInvariant();
        Image image = Raylib.LoadImageFromMemory(extension, encoded);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            Raylib.UnloadImage(image);
            throw new InvalidDataException("The picture could not be decoded as " + extension + ".");
        }

        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }
}

using Orvek.ModelMaker;

namespace Orvek.SampleArt;

/// <summary>The sample's small pictures, drawn in code: joystick parts, map dots, a soft spark.</summary>
public static class Pictures
{
    /// <summary>A disc filling the picture: an inner colour, a ring of <paramref name="ring"/> pixels at its edge, a smooth rim.</summary>
    public static byte[] Disc(int size, (byte R, byte G, byte B, byte A) fill, (byte R, byte G, byte B, byte A) edge, float ring, bool shaded = false)
    {
        var rgba = new byte[size * size * 4];
        var radius = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - radius;
                var dy = y + 0.5f - radius;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var cover = Math.Clamp(radius - d, 0f, 1f);
                var c = d > radius - ring ? edge : fill;
                var light = 1f;
                if (shaded && d <= radius - ring)
                {
                    // Lit from the upper left, as if the disc were a dome.
                    light = 0.8f + 0.35f * Math.Clamp((-dx - dy) / (radius * 1.4f), -1f, 1f);
                }

                var at = (y * size + x) * 4;
                rgba[at] = (byte)Math.Clamp(c.R * light, 0, 255);
                rgba[at + 1] = (byte)Math.Clamp(c.G * light, 0, 255);
                rgba[at + 2] = (byte)Math.Clamp(c.B * light, 0, 255);
                rgba[at + 3] = (byte)(c.A * cover);
            }
        }

        return PngWriter.Encode(size, size, rgba);
    }

    /// <summary>A white glow fading from the centre to nothing at the edge.</summary>
    public static byte[] Glow(int size)
    {
        var rgba = new byte[size * size * 4];
        var radius = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - radius;
                var dy = y + 0.5f - radius;
                var t = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy) / radius, 0f, 1f);
                var at = (y * size + x) * 4;
                rgba[at] = rgba[at + 1] = rgba[at + 2] = 255;
                rgba[at + 3] = (byte)(255 * t * t);
            }
        }

        return PngWriter.Encode(size, size, rgba);
    }

    /// <summary>An arrow pointing up, white with a dark outline.</summary>
    public static byte[] Arrow(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // The head is a triangle over the upper half; the stem a bar below it.
                var u = (x + 0.5f) / width - 0.5f;
                var v = (y + 0.5f) / height;
                var head = v < 0.55f && MathF.Abs(u) < v * 0.9f;
                var stem = v >= 0.55f && MathF.Abs(u) < 0.16f;
                var outline = (v < 0.6f && MathF.Abs(u) < v * 0.9f + 0.08f) || (v >= 0.5f && v < 0.97f && MathF.Abs(u) < 0.24f);
                var at = (y * width + x) * 4;
                if (head || stem)
                {
                    rgba[at] = rgba[at + 1] = rgba[at + 2] = 250;
                    rgba[at + 3] = 255;
                }
                else if (outline)
                {
                    rgba[at] = 30;
                    rgba[at + 1] = 36;
                    rgba[at + 2] = 48;
                    rgba[at + 3] = 200;
                }
            }
        }

        return PngWriter.Encode(width, height, rgba);
    }
}

namespace Orvek.SampleArt;

/// <summary>Smooth value noise from a hashed lattice, and sums of its octaves; deterministic for a seed.</summary>
public readonly struct Noise(int seed)
{
    /// <summary>A value in 0..1 at a lattice point.</summary>
    public float Lattice(int x, int y)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Value noise in 0..1, smooth between lattice points one unit apart.</summary>
    public float At(float x, float y)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var sx = fx * fx * (3 - 2 * fx);
        var sy = fy * fy * (3 - 2 * fy);
        var a = Lattice(x0, y0);
        var b = Lattice(x0 + 1, y0);
        var c = Lattice(x0, y0 + 1);
        var d = Lattice(x0 + 1, y0 + 1);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    /// <summary>Octaves of noise, each twice as fine and half as strong, summed to 0..1.</summary>
    public float Fbm(float x, float y, int octaves)
    {
        float sum = 0, weight = 0.5f, total = 0;
        for (var i = 0; i < octaves; i++)
        {
            sum += At(x, y) * weight;
            total += weight;
            x = x * 2.03f + 17.1f;
            y = y * 2.03f + 5.3f;
            weight *= 0.5f;
        }

        return sum / total;
    }
}

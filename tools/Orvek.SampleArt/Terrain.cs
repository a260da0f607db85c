namespace Orvek.SampleArt;

/// <summary>
/// The ground of a sample map, as functions of a position in cells (u across, v down): a
/// meandering river with a lake and sandy shores, an east-west and a north-south dirt road meeting
/// at a cobbled plaza, a wooden bridge where the road crosses the river, woods of round trees,
/// scattered rocks, patches of tall grass and flowers in the meadow. The same functions paint the
/// picture and fill the logic grid, so what looks blocked is blocked.
/// </summary>
public sealed class Terrain
{
    public const byte Blocked = 0;
    public const byte Free = 1;
    public const byte Road = 2;
    public const byte Alpha = 3;

    private const float TreeSpacing = 1.6f;
    private const float RockSpacing = 5f;

    private readonly Noise noise;
    private readonly Noise detail;
    private readonly float riverU;
    private readonly float roadV;
    private readonly float roadU;
    private readonly float lakeU;
    private readonly float lakeV;
    private readonly float lakeRadius;
    private readonly int treeColumns;
    private readonly int treeRows;
    private readonly (float U, float V, float Radius)[] trees;
    private readonly int rockColumns;
    private readonly int rockRows;
    private readonly (float U, float V, float Radius)[] rocks;

    public Terrain(int columns, int rows, int seed = 7)
    {
        Columns = columns;
        Rows = rows;
        noise = new Noise(seed);
        detail = new Noise(seed * 31 + 3);
        riverU = columns * 0.72f;
        roadV = rows * 0.46f;
        roadU = columns * 0.25f;
        lakeU = columns * 0.8f;
        lakeV = rows * 0.8f;
        lakeRadius = MathF.Min(4.5f, MathF.Min(columns, rows) * 0.12f);
        PlazaU = RoadU(roadV);
        PlazaV = RoadV(PlazaU);
        treeColumns = (int)MathF.Ceiling(columns / TreeSpacing) + 2;
        treeRows = (int)MathF.Ceiling(rows / TreeSpacing) + 2;
        trees = PlantTrees();
        rockColumns = (int)MathF.Ceiling(columns / RockSpacing);
        rockRows = (int)MathF.Ceiling(rows / RockSpacing);
        rocks = PlaceRocks();
    }

    public int Columns { get; }

    public int Rows { get; }

    /// <summary>The plaza's centre, where the roads meet: a good place to start.</summary>
    public float PlazaU { get; }

    public float PlazaV { get; }

    private const float PlazaRadius = 3.2f;

    /// <summary>The logic value of a cell, judged at its centre: water, trees and rocks block; tall grass is an alpha cell.</summary>
    public byte Cell(int x, int y)
    {
        float u = x + 0.5f, v = y + 0.5f;
        if (Bridge(u, v)) return Road;
        if (Water(u, v) < 0.15f) return Blocked;
        if (RoadDistance(u, v) < 0.9f || Plaza(u, v) < 0) return Road;
        if (Tree(u, v, out var d, out var r) && d < r * 0.8f) return Blocked;
        if (Rock(u, v, out d, out r) && d < r + 0.2f) return Blocked;
        return TallGrass(u, v) ? Alpha : Free;
    }

    /// <summary>The colour at a point, into <paramref name="rgb"/>[0..2].</summary>
    public void Paint(float u, float v, Span<byte> rgb)
    {
        float r, g, b;
        var water = Water(u, v);
        var fine = detail.At(u * 9f, v * 9f) - 0.5f;
        if (Bridge(u, v))
        {
            // Planks across the road's way, with dark gaps between them and darker rails at the sides.
            var plank = u * 3.2f - MathF.Floor(u * 3.2f);
            var rail = MathF.Abs(v - RoadV(u)) > 0.85f;
            var shade = plank < 0.12f ? 0.55f : 0.9f + 0.25f * (detail.At(u * 3.2f, v * 0.7f) - 0.5f);
            (r, g, b) = rail ? (92f, 60f, 36f) : (150f * shade, 104f * shade, 62f * shade);
        }
        else if (water < 0)
        {
            var depth = MathF.Min(-water / 1.5f, 1f);
            (r, g, b) = Mix((82, 150, 190), (34, 82, 140), depth);
            // Ripples: thin bright bands drifting with the flow.
            var ripple = noise.At(u * 1.3f, v * 4f);
            if (ripple > 0.72f && ripple < 0.76f) (r, g, b) = Mix((r, g, b), (200, 225, 240), 0.45f);
            r += fine * 8;
            g += fine * 8;
            b += fine * 10;
        }
        else
        {
            (r, g, b) = Meadow(u, v, fine);
            if (water < 0.45f)
            {
                // Wet sand right at the water, dry sand a little further.
                var sand = Mix((196, 180, 132), (214, 198, 150), water / 0.45f);
                (r, g, b) = Mix(sand, (r, g, b), Smooth(0.3f, 0.45f, water));
                r += fine * 14;
                g += fine * 12;
                b += fine * 10;
            }

            var plaza = Plaza(u, v);
            var road = RoadDistance(u, v);
            if (plaza < 0.15f)
            {
                (r, g, b) = Mix(Cobbles(u, v, fine), (r, g, b), Smooth(-0.1f, 0.15f, plaza));
            }
            else if (road < 1.0f)
            {
                var dirt = Dirt(u, v, road, fine);
                (r, g, b) = Mix(dirt, (r, g, b), Smooth(0.7f, 1.0f, road));
            }

            if (Rock(u, v, out var rd, out var rr) && rd < rr)
            {
                var shade = Sphere(u, v, rd, rr, RockCentre(u, v));
                (r, g, b) = (128 * shade + fine * 20, 124 * shade + fine * 20, 118 * shade + fine * 20);
            }
            else if (Tree(u - 0.3f, v - 0.35f, out var sd, out var sr) && sd < sr)
            {
                // The tree's shadow falls down and to the right of its crown.
                (r, g, b) = (r * 0.6f, g * 0.62f, b * 0.6f);
            }

            if (Tree(u, v, out var td, out var tr) && td < tr)
            {
                var shade = Sphere(u, v, td, tr, TreeCentre(u, v));
                var leaves = detail.At(u * 6f, v * 6f);
                var (cr, cg, cb) = Mix((32, 70, 30), (70, 122, 48), leaves);
                (r, g, b) = (cr * shade, cg * shade, cb * shade);
            }
        }

        rgb[0] = (byte)Math.Clamp(r, 0, 255);
        rgb[1] = (byte)Math.Clamp(g, 0, 255);
        rgb[2] = (byte)Math.Clamp(b, 0, 255);
    }

    private (float, float, float) Meadow(float u, float v, float fine)
    {
        var patch = noise.Fbm(u / 9f, v / 9f, 3);
        var (r, g, b) = Mix((78, 128, 50), (104, 152, 62), patch);
        var blades = detail.At(u * 22f, v * 5f) - 0.5f;
        r += fine * 18 + blades * 10;
        g += fine * 22 + blades * 14;
        b += fine * 10;
        if (TallGrass(u, v))
        {
            // Taller, lighter grass drawn as vertical strokes.
            var stroke = detail.At(u * 30f, v * 3f);
            (r, g, b) = Mix((r, g, b), (138, 170, 72), 0.45f + stroke * 0.3f);
        }
        else
        {
            // Flowers: a few small dots of colour on the grass.
            var fu = MathF.Floor(u * 3f);
            var fv = MathF.Floor(v * 3f);
            var pick = detail.Lattice((int)fu, (int)fv);
            if (pick > 0.965f)
            {
                var cx = (fu + 0.5f) / 3f;
                var cy = (fv + 0.5f) / 3f;
                var dx = u - cx;
                var dy = v - cy;
                if (dx * dx + dy * dy < 0.004f)
                {
                    return pick > 0.985f ? (236, 216, 96) : pick > 0.975f ? (226, 110, 140) : (240, 240, 236);
                }
            }
        }

        return (r, g, b);
    }

    private (float, float, float) Dirt(float u, float v, float distance, float fine)
    {
        var (r, g, b) = Mix((160, 126, 84), (138, 104, 68), noise.At(u * 1.7f, v * 1.7f));
        // Two worn ruts along the road.
        var rut = MathF.Abs(distance - 0.35f);
        if (rut < 0.08f) (r, g, b) = (r * 0.86f, g * 0.86f, b * 0.86f);
        return (r + fine * 24, g + fine * 20, b + fine * 16);
    }

    private (float, float, float) Cobbles(float u, float v, float fine)
    {
        // Stones in half-cell rows, every other row shifted, with dark joints between them.
        var row = MathF.Floor(v * 2.5f);
        var su = u * 2.5f + (row % 2 == 0 ? 0 : 0.5f);
        var fu = su - MathF.Floor(su);
        var fv = v * 2.5f - row;
        var joint = fu < 0.08f || fv < 0.1f;
        var tint = detail.Lattice((int)MathF.Floor(su), (int)row) * 30f;
        return joint ? (96, 92, 86) : (150 + tint + fine * 16, 146 + tint + fine * 16, 138 + tint + fine * 14);
    }

    /// <summary>Negative inside the river or the lake: how far in, in cells; positive outside.</summary>
    private float Water(float u, float v)
    {
        var centre = RiverU(v);
        var half = 1.5f + 0.4f * MathF.Sin(v / 4f) + 0.3f * (noise.At(v * 0.5f, 3.3f) - 0.5f);
        var river = MathF.Abs(u - centre) - half;
        var du = u - lakeU;
        var dv = v - lakeV;
        var lake = MathF.Sqrt(du * du + dv * dv) - lakeRadius * (0.85f + 0.3f * noise.At(MathF.Atan2(dv, du) * 1.5f + 9f, 1.7f));
        return MathF.Min(river, lake);
    }

    private bool Bridge(float u, float v) =>
        MathF.Abs(v - RoadV(u)) < 1.05f && MathF.Abs(u - RiverU(v)) < 2.6f;

    private float RiverU(float v) => riverU + 4.5f * MathF.Sin(v / 6.3f) + 1.8f * MathF.Sin(v / 2.7f + 1f);

    private float RoadV(float u) => roadV + 3f * MathF.Sin(u / 8.5f) + MathF.Sin(u / 3.3f);

    private float RoadU(float v) => roadU + 2.5f * MathF.Sin(v / 5.5f + 2f);

    private float RoadDistance(float u, float v) => MathF.Min(MathF.Abs(v - RoadV(u)), MathF.Abs(u - RoadU(v)));

    private float Plaza(float u, float v)
    {
        var du = u - PlazaU;
        var dv = v - PlazaV;
        return MathF.Sqrt(du * du + dv * dv) - PlazaRadius;
    }

    private bool TallGrass(float u, float v) => noise.Fbm(u / 5f + 40f, v / 5f, 2) > 0.66f;

    /// <summary>Whether a tree grows in the lattice cell nearest the point, with the distance to its centre and its radius.</summary>
    private bool Tree(float u, float v, out float distance, out float radius)
    {
        var (cu, cv, size) = TreeCentre(u, v);
        distance = Distance(u, v, cu, cv);
        radius = size;
        return size > 0;
    }

    private (float U, float V, float Radius) TreeCentre(float u, float v)
    {
        var best = (U: 0f, V: 0f, Radius: 0f);
        var bestDistance = float.MaxValue;
        var gx = (int)MathF.Floor(u / TreeSpacing);
        var gy = (int)MathF.Floor(v / TreeSpacing);
        for (var y = gy - 1; y <= gy + 1; y++)
        {
            for (var x = gx - 1; x <= gx + 1; x++)
            {
                if ((uint)(x + 1) >= (uint)treeColumns || (uint)(y + 1) >= (uint)treeRows) continue;
                var tree = trees[(y + 1) * treeColumns + x + 1];
                if (tree.Radius <= 0) continue;
                // Where crowns overlap, the one that stands higher at this point (nearer its top) shows.
                var d = Distance(u, v, tree.U, tree.V);
                var height = d < tree.Radius ? tree.Radius * tree.Radius - d * d : -d;
                if (-height < bestDistance)
                {
                    bestDistance = -height;
                    best = tree;
                }
            }
        }

        return best;
    }

    // Trees stand on a jittered lattice; each lattice cell's tree is worked out once, before painting.
    private (float U, float V, float Radius)[] PlantTrees()
    {
        var result = new (float, float, float)[treeColumns * treeRows];
        for (var y = -1; y < treeRows - 1; y++)
        {
            for (var x = -1; x < treeColumns - 1; x++)
            {
                var cu = (x + 0.2f + 0.6f * detail.Lattice(x, y + 911)) * TreeSpacing;
                var cv = (y + 0.2f + 0.6f * detail.Lattice(x + 433, y)) * TreeSpacing;
                if (Wooded(cu, cv)) result[(y + 1) * treeColumns + x + 1] = (cu, cv, 0.7f + 0.35f * detail.Lattice(x + 71, y + 29));
            }
        }

        return result;
    }

    private bool Wooded(float u, float v)
    {
        if (u < 0.8f || v < 0.8f || u > Columns - 0.8f || v > Rows - 0.8f) return false;
        if (Water(u, v) < 1.8f || RoadDistance(u, v) < 2.3f || Plaza(u, v) < 2.5f) return false;
        return noise.Fbm(u / 7f + 100f, v / 7f, 3) > 0.56f;
    }

    private bool Rock(float u, float v, out float distance, out float radius)
    {
        var (cu, cv, size) = RockCentre(u, v);
        distance = Distance(u, v, cu, cv);
        radius = size;
        return size > 0;
    }

    private (float U, float V, float Radius) RockCentre(float u, float v)
    {
        var x = (int)MathF.Floor(u / RockSpacing);
        var y = (int)MathF.Floor(v / RockSpacing);
        return (uint)x < (uint)rockColumns && (uint)y < (uint)rockRows ? rocks[y * rockColumns + x] : default;
    }

    private (float U, float V, float Radius)[] PlaceRocks()
    {
        var result = new (float, float, float)[rockColumns * rockRows];
        for (var y = 0; y < rockRows; y++)
        {
            for (var x = 0; x < rockColumns; x++)
            {
                if (detail.Lattice(x + 5000, y) > 0.3f) continue;
                var cu = (x + 0.3f + 0.4f * detail.Lattice(x, y + 5000)) * RockSpacing;
                var cv = (y + 0.3f + 0.4f * detail.Lattice(x + 7000, y)) * RockSpacing;
                if (Water(cu, cv) < 1f || RoadDistance(cu, cv) < 1.6f || Plaza(cu, cv) < 1.5f || Wooded(cu, cv)) continue;
                result[y * rockColumns + x] = (cu, cv, 0.3f + 0.15f * detail.Lattice(x + 9000, y + 9000));
            }
        }

        return result;
    }

    /// <summary>Light from the upper left on a dome of the given radius: 0.45 in its shade to 1.25 at its top.</summary>
    private static float Sphere(float u, float v, float distance, float radius, (float U, float V, float Radius) centre)
    {
        var nx = (u - centre.U) / radius;
        var ny = (v - centre.V) / radius;
        var nz = MathF.Sqrt(MathF.Max(0f, 1f - (distance / radius) * (distance / radius)));
        var light = (-0.5f * nx - 0.55f * ny + 0.68f * nz) / 1.0f;
        return 0.45f + 0.8f * MathF.Max(0f, light);
    }

    private static float Distance(float u, float v, float cu, float cv)
    {
        var du = u - cu;
        var dv = v - cv;
        return MathF.Sqrt(du * du + dv * dv);
    }

    private static (float, float, float) Mix((float R, float G, float B) a, (float R, float G, float B) b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return (a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
    }

    private static float Smooth(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}

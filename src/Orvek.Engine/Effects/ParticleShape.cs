using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Effects;

/// <summary>Where in the object's space particles start and in which direction they set off.</summary>
[Serializable]
public class ParticleShape
{
    internal static readonly ParticleShape Default = new();

    public ParticleShapeType shapeType = ParticleShapeType.Cone;

    /// <summary>The cone's half-angle in degrees, 0 (straight up) to 90 (a flat fan).</summary>
    public float angle = 25f;

    /// <summary>Radius of the disc or ball particles start in; 0 starts them all at the object's origin.</summary>
    public float radius = 1f;

    /// <summary>A start point and a unit direction, both in the object's space.</summary>
    internal void Sample(Random random, out Vector3 position, out Vector3 direction)
    {
        if (shapeType == ParticleShapeType.Sphere)
        {
            direction = OnSphere(random);
            position = direction * (radius * MathF.Cbrt(random.NextSingle()));
            return;
        }

        var half = Math.Clamp(angle, 0f, 90f) * (MathF.PI / 180f);
        // Uniform over the cap of directions within the half-angle of +y.
        var cos = 1f - random.NextSingle() * (1f - MathF.Cos(half));
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var turn = random.NextSingle() * 2f * MathF.PI;
        direction = new Vector3(sin * MathF.Cos(turn), cos, sin * MathF.Sin(turn));
        var rho = radius * MathF.Sqrt(random.NextSingle());
        var at = random.NextSingle() * 2f * MathF.PI;
        position = new Vector3(rho * MathF.Cos(at), 0f, rho * MathF.Sin(at));
    }

    private static Vector3 OnSphere(Random random)
    {
        var z = random.NextSingle() * 2f - 1f;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var turn = random.NextSingle() * 2f * MathF.PI;
        return new Vector3(r * MathF.Cos(turn), r * MathF.Sin(turn), z);
    }
}

namespace Orvek.Engine.Effects;

public enum ParticleShapeType
{
    /// <summary>From inside a ball of the shape's radius, outward in every direction.</summary>
    Sphere = 0,

    /// <summary>From a disc of the shape's radius across the object's x and z, within the shape's angle of its up axis.</summary>
    Cone = 1,
}

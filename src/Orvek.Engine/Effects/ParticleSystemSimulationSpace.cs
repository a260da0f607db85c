namespace Orvek.Engine.Effects;

/// <summary>Where emitted particles live: moving with the effect's object, or left in the world where they were emitted.</summary>
public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles are kept in the object's own space and follow it as it moves, turns and scales.</summary>
    Local = 0,

    /// <summary>Particles are placed in the world when emitted; moving the object afterwards leaves them behind.</summary>
    World = 1,
}

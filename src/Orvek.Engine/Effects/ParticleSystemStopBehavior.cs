namespace Orvek.Engine.Effects;

/// <summary>What stopping an effect does to the particles already emitted.</summary>
public enum ParticleSystemStopBehavior
{
    /// <summary>Emitted particles clear at once.</summary>
    StopEmittingAndClear = 0,

    /// <summary>Emitted particles live out their lifetime.</summary>
    StopEmitting = 1,
}

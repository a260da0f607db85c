namespace Orvek.Engine.Effects;

/// <summary>A number of particles emitted at once, at a time into each emission cycle.</summary>
[Serializable]
public class ParticleBurst
{
    /// <summary>Seconds into the cycle.</summary>
    public float time;

    public int count;
}

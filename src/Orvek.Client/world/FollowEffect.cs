using Orvek.Engine.Effects;

/// <summary>A group of particle effects and the source states during which they run.</summary>
[Serializable]
public class FollowEffect
{
    public ParticleSystem?[]? particles;

    /// <summary>Short state names; read once, on the owning component's first frame.</summary>
    public string?[]? playAnims;
}

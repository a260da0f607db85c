using Orvek.Engine.Core;
using Orvek.Engine.Effects;

/// <summary>Starts its object's effect from empty on every enable, and leaves no particle behind on disable.</summary>
public class ParticleSystemReset : Component
{
    private ParticleSystem? _particleSystem;

    protected override void OnCreate() => _particleSystem = GetComponent<ParticleSystem>();

    protected override void OnEnable()
    {
        if (EngineObject.IsAlive(_particleSystem))
        {
            _particleSystem.Clear(true);
            _particleSystem.Play(true);
        }
    }

    protected override void OnDisable()
    {
        if (EngineObject.IsAlive(_particleSystem))
        {
            _particleSystem.Stop(true);
            _particleSystem.Clear(true);
        }
    }
}

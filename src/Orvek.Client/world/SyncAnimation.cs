using Orvek.Engine.Animation;
using Orvek.Engine.Core;

/// <summary>
/// Keeps destination animators in the source animator's base-layer state, and restarts or stops
/// a particle group whenever a destination switches into or out of the states that run it.
/// </summary>
public class SyncAnimation : Component
{
    public Animator?[]? dstAnimatorList;

    public FollowEffect? followEffect;

    private HashSet<int>? animNames;

    public Animator? SrcAnimator { get; set; }

    protected override void OnStart()
    {
        animNames = new HashSet<int>();
        if (followEffect?.playAnims is { } names)
        {
            foreach (var name in names)
            {
                if (name is not null)
                {
                    animNames.Add(Animator.StringToHash(name));
                }
            }
        }
    }

    protected override void OnFrame()
    {
        if (!EngineObject.IsAlive(SrcAnimator) || dstAnimatorList is not { Length: > 0 } destinations)
        {
            return;
        }

        var source = SrcAnimator.GetCurrentAnimatorStateInfo(0);
        foreach (var destination in destinations)
        {
            // A missing entry is a content fault: it ends this frame's step and the engine reports it.
            var before = destination!.GetCurrentAnimatorStateInfo(0);
            if (before.shortNameHash == source.shortNameHash || !destination.HasState(0, source.shortNameHash))
            {
                continue;
            }

            destination.Play(source.shortNameHash, 0, source.normalizedTime);
            destination.speed = before.speed;
            if (followEffect?.particles is not { } particles)
            {
                continue;
            }

            var run = animNames?.Contains(source.shortNameHash) == true;
            foreach (var particle in particles)
            {
                if (!EngineObject.IsAlive(particle))
                {
                    continue;
                }

                if (run)
                {
                    particle.Clear(true);
                    particle.Play(true);
                }
                else
                {
                    particle.Stop(true);
                }
            }
        }
    }
}

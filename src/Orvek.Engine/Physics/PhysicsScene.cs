using Orvek.Engine.Core;

namespace Orvek.Engine.Physics;

/// <summary>One engine's enabled colliders, kept beside the runtime so engines in tests stay apart.</summary>
internal sealed class PhysicsScene
{
    private static readonly EngineLocal<PhysicsScene> Scenes = new(static _ => new PhysicsScene());

    private readonly List<Collider> colliders = new();

    public IReadOnlyList<Collider> Colliders => colliders;

    public static PhysicsScene? Of(EngineRuntime? runtime) => runtime is null ? null : Scenes.For(runtime);

    public void Add(Collider collider)
    {
        if (!colliders.Contains(collider))
        {
            colliders.Add(collider);
        }
    }

    public void Remove(Collider collider) => colliders.Remove(collider);
}

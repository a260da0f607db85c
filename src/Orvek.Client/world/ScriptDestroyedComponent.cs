using Orvek.Engine.Core;

namespace Orvek.Client.World;

/// <summary>
/// A component whose destruction step is also a public method the scripts may call by its usual
/// name: the engine's callback forwards here, and the subclass declares the public method.
/// </summary>
public abstract class ScriptDestroyedComponent : Component
{
    protected sealed override void OnDestroy() => DestroyStep();

    protected abstract void DestroyStep();
}

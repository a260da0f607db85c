using System.Runtime.CompilerServices;

namespace Orvek.Engine.Core;

/// <summary>
/// One value per engine, made for an engine when first asked for and gone with it: where a static
/// entry point keeps what belongs to one engine (its pools, its services, its devices), so that an
/// engine never sees another's. Safe from any thread; the values themselves say what they allow.
/// </summary>
public sealed class EngineLocal<T>
    where T : class
{
    private readonly ConditionalWeakTable<EngineRuntime, T> values = new();
    private readonly ConditionalWeakTable<EngineRuntime, T>.CreateValueCallback create;

    /// <param name="create">Makes the value of an engine that has none yet.</param>
    public EngineLocal(Func<EngineRuntime, T> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        this.create = runtime => create(runtime);
    }

    /// <summary>The current engine's value.</summary>
    public T Current => For(EngineRuntime.Current);

    /// <summary>The value of <paramref name="runtime"/>, made now when it has none.</summary>
    public T For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return values.GetValue(runtime, create);
    }

    /// <summary>The value of <paramref name="runtime"/> if it has one, without making one.</summary>
    public bool TryGet(EngineRuntime runtime, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out T value)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return values.TryGetValue(runtime, out value);
    }

    /// <summary>Gives <paramref name="runtime"/> this value in place of the one it has or would make.</summary>
    public void Set(EngineRuntime runtime, T value)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(value);
        values.AddOrUpdate(runtime, value);
    }
}

namespace Orvek.Engine.Core;

/// <summary>
/// The pairing of originals and copies while <see cref="SceneObject.Instantiate"/> copies a
/// hierarchy: references to objects inside the copied hierarchy map to their copies, everything
/// else to itself.
/// </summary>
public sealed class InstanceRemap
{
    private readonly Dictionary<EngineObject, EngineObject> copies = new(ReferenceEqualityComparer.Instance);

    internal Dictionary<object, object> PlainCopies { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of <paramref name="original"/> when it lies inside the copied hierarchy, else the original itself.</summary>
    public T? Map<T>(T? original)
        where T : EngineObject =>
        original is not null && copies.TryGetValue(original, out var copy) ? (T)copy : original;

    internal void Pair(EngineObject original, EngineObject copy) => copies[original] = copy;
}

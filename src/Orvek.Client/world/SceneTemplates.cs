using Orvek.Engine.Core;

namespace Orvek.Client.World;

/// <summary>
/// Scene-object templates by name: inactive live objects that copies are made from, registered by
/// the scene content. Building objects from template files is not available in this build.
/// </summary>
internal static class SceneTemplates
{
    private static readonly Dictionary<string, SceneObject> ByName = new(StringComparer.Ordinal);

    public static void Register(string name, SceneObject template) => ByName[name] = template;

    public static void Clear() => ByName.Clear();

    /// <summary>The live template of the name, or null (also for one that has been destroyed).</summary>
    public static Task<SceneObject?> Load(string name) =>
        Task.FromResult(ByName.TryGetValue(name, out var template) && EngineObject.IsAlive(template) ? template : null);
}

namespace Orvek.Engine.Core;

/// <summary>The current engine's scene: its name and loading a new one.</summary>
public static class Scene
{
    public static string Name => EngineRuntime.Current.Scene.ActiveSceneName;

    public static IReadOnlyList<SceneObject> RootObjects => EngineRuntime.Current.Scene.Roots;

    /// <summary>
    /// Loads a scene: destroys at once every root object not kept across scene loads (running their
    /// disable and destroy callbacks), then takes the new name.
    /// </summary>
    public static void Load(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        EngineRuntime.Current.Scene.LoadScene(name);
    }
}

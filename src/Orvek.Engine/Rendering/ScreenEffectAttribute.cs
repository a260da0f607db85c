namespace Orvek.Engine.Rendering;

/// <summary>Registers a settings class with the screen-effect stack: the renderer that draws it and its menu path.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ScreenEffectAttribute : Attribute
{
    public ScreenEffectAttribute(Type renderer, string menuItem, bool allowInSceneView = true)
    {
        Renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
        MenuItem = menuItem ?? throw new ArgumentNullException(nameof(menuItem));
        AllowInSceneView = allowInSceneView;
    }

    public Type Renderer { get; }

    public string MenuItem { get; }

    public bool AllowInSceneView { get; }
}

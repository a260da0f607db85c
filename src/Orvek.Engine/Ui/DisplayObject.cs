namespace Orvek.Engine.Ui;

/// <summary>
/// The drawable node behind a toolkit object. It carries the name the console paths show and,
/// for objects that draw a texture, their graphics.
/// </summary>
public sealed class DisplayObject
{
    private UiGraphics? _graphics;

    internal DisplayObject(UiObject owner, string name)
    {
        gOwner = owner;
        this.name = name;
    }

    public string name { get; set; }

    public UiObject gOwner { get; }

    public bool isDisposed { get; private set; }

    /// <summary>The scene object that holds it in the world once it left the UI (<see cref="UiWorldPanel"/>), or null.</summary>
    public Core.SceneObject? worldObject { get; internal set; }

    /// <summary>The texture holder of objects that draw one; made on first use.</summary>
    public UiGraphics graphics => _graphics ??= new UiGraphics();

    internal bool HasGraphics => _graphics != null;

    internal void Dispose()
    {
        if (isDisposed) return;
        isDisposed = true;
        _graphics?.Dispose();
        if (Core.EngineObject.IsAlive(worldObject)) Core.EngineObject.Destroy(worldObject!);
    }
}

using System.Numerics;

namespace Orvek.Engine.Ui;

/// <summary>
/// Shows one scene object inside the UI: the backend draws the target's renderers at the
/// holder's place in UI order. A new target replaces the old one, which stays in the scene.
/// </summary>
public class GHolder : GObject
{
    public GHolder() => touchable = false;

    public GHolder(object target) : this() => SetTarget(target);

    public object? target { get; private set; }

    public void SetTarget(object? value) => target = value;

    internal override void Draw(UiDrawContext context, in Matrix3x2 world, float alpha)
    {
        if (target != null) context.List.AddSceneObject(world, target, alpha);
    }
}

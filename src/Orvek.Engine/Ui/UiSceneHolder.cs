using System.Numerics;
using Orvek.Engine.Core;

namespace Orvek.Engine.Ui;

/// <summary>
/// Shows one scene object inside the UI: the backend draws the target's renderers at the
/// holder's place in UI order, and the target moves to the UI layer, so a scene camera that
/// leaves that layer out does not draw it a second time. A new target replaces the old one,
/// which stays in the scene as it is.
/// </summary>
public class UiSceneHolder : UiObject
{
    public UiSceneHolder() => touchable = false;

    public UiSceneHolder(SceneObject target) : this() => SetTarget(target);

    public SceneObject? target { get; private set; }

    public void SetTarget(SceneObject? value)
    {
        target = value;
        if (EngineObject.IsAlive(value)) ToUiLayer(value!.Transform);
    }

    private static void ToUiLayer(Transform transform)
    {
        transform.SceneObject!.Layer = Layers.UI;
        for (var i = 0; i < transform.ChildCount; i++) ToUiLayer(transform.GetChild(i));
    }

    internal override void Draw(UiDrawContext context, in Matrix3x2 world, float alpha)
    {
        if (EngineObject.IsAlive(target)) context.List.AddSceneObject(world, target!, alpha);
    }
}

/*
 * Checks where UIWorldFollow puts a UI component for a point in the world. The constructor sets up
 * a stage and an orthographic camera that make the mapping plain arithmetic: UI x is 960 + 108 * x
 * and UI y is 540 - 108 * y. SetTarget follows an object, SetPosition uses a fixed point, and
 * SetTarget3D takes the component out of the UI tree into the world. Engine steps between the
 * assertions separate what a set call does at once from what the frame update does.
 */
using Orvek.Client.Tests.Framework;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;
using Orvek.Engine.Ui;

namespace Orvek.Client.Tests.Ui;

public sealed class UIWorldFollowTests : IDisposable
{
    private readonly EngineScope scope = new();
    private readonly UiComponent layer = new();
    private readonly UiComponent comp = new();
    private readonly UIWorldFollow follow;

    public UIWorldFollowTests()
    {
        Stage.inst.SetSize(1920, 1080);
        // An orthographic main camera 5 units high at the origin: 108 pixels per world unit, centre (960, 540).
        var eye = new SceneObject("eye") { Tag = SceneObject.MainCameraTag };
        var camera = eye.AddComponent<Camera>();
        camera.orthographic = true;
        // The size is half the visible height, so 10 units fill 1080 pixels, which gives the 108
        // pixels per unit.
        camera.orthographicSize = 5f;
        UiRoot.inst.AddChild(layer);
        layer.AddChild(comp);
        follow = new SceneObject("follower").AddComponent<UIWorldFollow>();
        follow.gComp = comp;
    }

    public void Dispose()
    {
        scope.Dispose();
    }

    private static SceneObject At(float x, float y) => new("target") { Transform = { Position = new Vector3(x, y, 10f) } };

    /// <summary>
    /// Row one: the offset lifts the point by 1.5 * 108 = 162 pixels, so y is 540 - 162 = 378. Row
    /// two: x is 960 + 216 and y is 540 + 108. In "position" mode the offset is ignored, so row
    /// three stays at 540.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float> Placements => new()
    {
        // mode, world x, world y, offset y, expected UI x, expected UI y (y downward)
        { "target", 0f, 0f, 1.5f, 960f, 378f },
        { "target", 2f, -1f, 0f, 1176f, 648f },
        { "position", 0f, 0f, 1.5f, 960f, 540f },
        { "position", -1f, 0f, 0f, 852f, 540f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_component_sits_where_its_world_point_projects(string mode, float x, float y, float offsetY, float uiX, float uiY)
    {
        // Set before the target, because the set call places the component at once and no frame
        // follows.
        follow.offest = new Vector3(0f, offsetY, 0f);

        if (mode == "target") follow.SetTarget(At(x, y));
        else follow.SetPosition(new Vector3(x, y, 10f));

        Assert.Equal(uiX, comp.x, 2);
        Assert.Equal(uiY, comp.y, 2);
    }

    [Fact]
    public void The_component_keeps_following_after_each_frame_and_stays_put_once_the_target_is_gone()
    {
        var target = At(0f, 0f);
        follow.SetTarget(target);
        target.Transform.Position = new Vector3(1f, 0f, 10f);
        scope.Engine.Step();
        Assert.Equal(1068f, comp.x, 2);

        // Losing the target must leave the component at its last place, 960 + 108 = 1068.
        SceneObject.DestroyImmediate(target);
        scope.Engine.Step();
        Assert.Equal((1068f, 540f), (comp.x, comp.y));

        follow.Enabled = false;
        follow.SetPosition(new Vector3(-1f, 0f, 10f)); // a set operation still places at once
        // Moved away by hand, so that an update by the disabled follower would show as a jump back
        // to 852.
        comp.SetXY(0f, 0f);
        scope.Engine.Step();
        Assert.Equal(0f, comp.x);
        follow.Enabled = true;
        // Enabling places the component without waiting for a frame: 960 - 108 = 852.
        Assert.Equal(852f, comp.x, 2);
    }

    [Fact]
    public void Three_d_mode_needs_a_component_and_moves_it_out_of_the_ui_into_the_world_for_good()
    {
        follow.gComp = null;
        Assert.Throws<InvalidOperationException>(() => follow.SetTarget3D(At(0f, 0f)));
        follow.SetTarget(At(0f, 0f)); // no component: nothing to place, no error

        follow.gComp = comp;
        follow.offest = new Vector3(0f, 1.5f, 0f);
        var target = At(1f, 1f);
        follow.SetTarget3D(target);

        Assert.Null(comp.parent);
        var holder = comp.displayObject.worldObject!;
        // In the world the offset is added in world units: 1 + 1.5 = 2.5.
        Assert.Equal(new Vector3(1f, 2.5f, 10f), holder.Transform.Position);
        Assert.Same(comp, holder.GetComponent<UiWorldRenderer>()!.content);
        target.Transform.Position = new Vector3(-2f, 0f, 4f);
        scope.Engine.Step();
        Assert.Equal(new Vector3(-2f, 1.5f, 4f), holder.Transform.Position);

        follow.SetPosition(new Vector3(-1f, 0f, 10f)); // UI coordinates on a component that stays in the world
        Assert.Equal((852f, (UiComponent?)null), (comp.x, comp.parent));
        Assert.Equal(new Vector3(-2f, 1.5f, 4f), holder.Transform.Position);

        comp.Dispose();
        // The holder is destroyed in the step after its component is disposed.
        scope.Engine.Step();
        Assert.False(EngineObject.IsAlive(holder));
    }

    [Fact]
    public void A_component_sent_into_the_world_after_its_target_is_gone_stays_where_it_showed()
    {
        comp.SetXY(1068f, 432f); // one unit right of the centre and one up
        var gone = At(5f, 5f);
        SceneObject.DestroyImmediate(gone);

        follow.SetTarget3D(gone);

        // With the target dead, the place comes from the component's own UI position turned back
        // into world units: (1068 - 960) / 108 = 1 and (540 - 432) / 108 = 1, not the target's (5,
        // 5).
        var at = comp.displayObject.worldObject!.Transform.Position;
        Assert.Equal(1f, at.x, 3);
        Assert.Equal(1f, at.y, 3);
    }
}

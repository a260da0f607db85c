/*
 * Builds small transform hierarchies in a headless engine and checks how local and world values
 * follow from each other, how reparenting and sibling order behave, and how rotating and aiming
 * work. Parents are given a turn and a scale where it matters, so that mixing up local and world
 * values, or their order, changes the result.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Testing;

namespace Orvek.Engine.Tests.Mathematics;

public sealed class TransformTests
{
    [Fact]
    public void World_values_compose_through_the_parent_chain()
    {
        using var engine = new HeadlessEngine();
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = Quaternion.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // The local (0, 0, 1) is doubled by the parent's scale, turned from +z to +x and moved by
        // 10, which gives x = 12. One more local unit forward from the child adds another 2, hence
        // 14 below.
        Assert.True(child.Position == new Vector3(12, 0, 0));
        Assert.True(child.Forward == Vector3.right);
        Assert.True(child.LossyScale == new Vector3(2, 2, 2));
        Assert.True(child.LocalToWorldMatrix.MultiplyPoint(Vector3.zero) == child.Position);
        Assert.True(child.TransformPoint(new Vector3(0, 0, 1)) == new Vector3(14, 0, 0));
        Assert.True(child.InverseTransformPoint(new Vector3(14, 0, 0)) == new Vector3(0, 0, 1));

        // Setting a world position solves for the local one: 4 above the parent, divided by its
        // scale of 2, is 2, and the turn about y leaves that axis alone.
        child.Position = new Vector3(10, 4, 0);
        Assert.True(child.LocalPosition == new Vector3(0, 2, 0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_world_values_or_local_values(bool worldPositionStays)
    {
        using var engine = new HeadlessEngine();
        var parent = new SceneObject("parent").Transform;
        // Position, turn and scale all differ from the defaults, so keeping world values and
        // keeping local values cannot give the same child.
        parent.Position = new Vector3(5, 5, 5);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child").Transform;
        child.Position = new Vector3(1, 2, 3);
        child.EulerAngles = new Vector3(0, 45, 0);

        child.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            Assert.True(child.Position == new Vector3(1, 2, 3));
            Assert.Equal(45f, child.EulerAngles.y, 3);
            // World scale 1 under a parent of scale 2 means the local scale was recomputed along
            // with position and rotation.
            Assert.True(child.LossyScale == Vector3.one);
        }
        else
        {
            Assert.True(child.LocalPosition == new Vector3(1, 2, 3));
            // Here the local angle is what stays at 45; the world angle becomes 135.
            Assert.Equal(45f, child.LocalEulerAngles.y, 3);
            Assert.True(child.LocalScale == Vector3.one);
        }

        Assert.Same(parent, child.Parent);
        Assert.Equal(0, child.GetSiblingIndex());
        // A parented object must leave the list of roots, or it would be reached twice, once as a
        // root and once through its parent.
        Assert.DoesNotContain(child.SceneObject!, engine.Runtime.RootObjects);
    }

    [Fact]
    public void Children_keep_their_order_and_cycles_are_refused()
    {
        using var engine = new HeadlessEngine();
        var root = new SceneObject("root").Transform;
        var a = Child("a", root);
        var b = Child("b", root);
        var c = Child("c", root);

        c.SetAsFirstSibling();
        // From a, b, c the first move gives c, a, b; taking a to index 2 then gives c, b, a.
        a.SetSiblingIndex(2);

        Assert.Equal(new[] { "c", "b", "a" }, Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).SceneObject!.Name));
        Assert.Same(b, root.Find("b"));
        // Either call would make root its own ancestor, and a walk up the parents would never end.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => root.SetParent(root));
    }

    [Fact]
    public void Rotate_turns_about_own_axes_or_world_axes()
    {
        using var engine = new HeadlessEngine();
        var self = new SceneObject("self").Transform;
        var world = new SceneObject("world").Transform;
        // Both start out facing world +x, so the same 90 degrees gives different results depending
        // on whose x axis it turns about.
        self.EulerAngles = world.EulerAngles = new Vector3(0, 90, 0);

        self.Rotate(new Vector3(90, 0, 0), Space.Self);   // tilt about its own right axis (world -z)
        world.Rotate(new Vector3(90, 0, 0), Space.World); // tilt about world +x

        Assert.True(self.Forward == Vector3.down);
        Assert.True(world.Forward == Vector3.right); // world +x rotation leaves a +x-facing forward alone
        Assert.True(world.Up == Vector3.forward);
    }

    [Fact]
    public void LookAt_faces_the_target_with_the_given_world_up()
    {
        using var engine = new HeadlessEngine();
        var camera = new SceneObject("camera").Transform;
        camera.Position = new Vector3(0, 2.62f, 6.8f);

        camera.LookAt(Vector3.zero, Vector3.up);

        Assert.True(camera.Forward == (Vector3.zero - camera.Position).normalized);
        // The camera looks down by about 21 degrees, so its up axis can reach only cos 21° = 0.93
        // along world up.
        Assert.True(Vector3.Dot(camera.Up, Vector3.up) > 0.9f);
        // A level right axis shows that the view has no roll.
        Assert.True(Mathf.Approximately(camera.Right.y, 0f) || MathF.Abs(camera.Right.y) < 1e-5f);
        // The line of sight has no x part, so the up axis can follow the new hint fully and the
        // camera rolls onto its side.
        camera.LookAt(Vector3.zero, Vector3.right);
        Assert.True(Vector3.Dot(camera.Up, Vector3.right) > 0.9f);
    }

    /// <summary>
    /// Attaches with local values kept, which leaves the child at the parent's origin.
    /// </summary>
    private static Transform Child(string name, Transform parent)
    {
        var t = new SceneObject(name).Transform;
        t.SetParent(parent, false);
        return t;
    }
}

/*
 * Exercises ObjectOnClick.GameRaycast, which casts from the main camera through the pointer and
 * calls the click callback of what it hits. Each test places colliders, aims with PointAt and then
 * checks both the returned bool and the objects collected in the clicked list. The camera is
 * orthographic and looks along +z, so a smaller z means a nearer hit.
 */
using Orvek.Client.Tests.Framework;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Physics;
using Orvek.Engine.Rendering;

namespace Orvek.Client.Tests.World;

public sealed class ObjectOnClickTests : IDisposable
{
    private readonly EngineScope scope = new();
    private readonly Camera camera;
    private readonly List<SceneObject?> clicked = new();

    /// <summary>A main camera at z -10 looking along +z; clickable things stand at z 0.</summary>
    public ObjectOnClickTests()
    {
        // The raycast finds its camera by this tag; the last test removes the tag to make the call
        // fail.
        var eye = new SceneObject("Main Camera") { Tag = SceneObject.MainCameraTag };
        eye.Transform.Position = new Vector3(0, 0, -10);
        camera = eye.AddComponent<Camera>();
        camera.orthographic = true;
    }

    public void Dispose() => scope.Dispose();

    [Fact]
    public void A_hit_on_a_child_collider_clicks_the_nearest_ancestor_with_the_component_and_passes_its_object()
    {
        // Both ancestors of the part are clickable, yet the list must hold the model alone: the
        // search stops at the first component found and the click does not travel on to the outer
        // object.
        var outer = Clickable("outer", new Vector3(0, 0, 0));
        var model = Clickable("model", new Vector3(0, 0, 0));
        model.Transform.SetParent(outer.Transform, false);
        var part = new SceneObject("part");
        part.Transform.SetParent(model.Transform, false);
        part.AddComponent<BoxCollider>();

        PointAt(Vector3.zero);

        Assert.True(ObjectOnClick.GameRaycast());
        Assert.Equal([model], clicked);
    }

    [Fact]
    public void The_nearest_hit_decides_even_when_it_is_not_clickable()
    {
        // The clickable sphere stands at z 5, behind the wall at z 0. The wall takes the hit and
        // has no clickable ancestor, so the result is false instead of a click passed through to
        // the sphere.
        var behind = Clickable("behind", new Vector3(2, 0, 5));
        behind.AddComponent<SphereCollider>();
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(2, 0, 0);
        wall.AddComponent<BoxCollider>();
        PointAt(new Vector3(2, 0, 0));

        Assert.False(ObjectOnClick.GameRaycast());

        // On this layer the wall is passed over by the ray, and the same pointer position now
        // reaches the sphere.
        wall.Layer = Layers.IgnoreRaycast;
        Assert.True(ObjectOnClick.GameRaycast());
        Assert.Equal([behind], clicked);
    }

    [Fact]
    public void A_clickable_without_callback_still_counts_and_a_miss_does_not()
    {
        var bare = new SceneObject("bare");
        bare.AddComponent<ObjectOnClick>();
        bare.AddComponent<BoxCollider>();

        PointAt(Vector3.zero);
        Assert.True(ObjectOnClick.GameRaycast());

        PointAt(new Vector3(3, 3, 0));
        Assert.False(ObjectOnClick.GameRaycast());
        Assert.Empty(clicked);
    }

    [Fact]
    public void Without_a_main_camera_the_raycast_fails()
    {
        camera.SceneObject!.Tag = SceneObject.Untagged;
        Assert.Throws<NullReferenceException>(() => ObjectOnClick.GameRaycast());
    }

    private SceneObject Clickable(string name, Vector3 position)
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        // The callback receives the clicked object and adds it to the list, so the list records
        // clicks in order.
        so.AddComponent<ObjectOnClick>().onClick = clicked.Add;
        return so;
    }

    private void PointAt(Vector3 world)
    {
        // The pointer is given in screen coordinates, so the world point is projected first. The
        // engine steps once before the test casts its ray.
        var screen = camera.WorldToScreenPoint(world);
        scope.Engine.Input.PointerPosition = new Vector2(screen.x, screen.y);
        scope.Engine.Step();
    }
}

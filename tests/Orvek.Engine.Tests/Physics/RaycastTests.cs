/*
 * Checks ray queries and collider bounds against a small fixed scene. xUnit creates a new instance
 * for each test case, so the constructor lays out fresh lanes every time and one case cannot spoil
 * another by moving or destroying an object. The queries and SceneObject.Find are static and are
 * not handed the engine, which is created in a field initializer before the constructor adds the
 * colliders. No test steps the engine, so a query has to see new, moved, disabled and destroyed
 * colliders at once.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Physics;
using Orvek.Engine.Testing;
using PhysicsQueries = Orvek.Engine.Physics.Physics;

namespace Orvek.Engine.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    private readonly HeadlessEngine engine = new();

    /// <summary>
    /// Lanes along +z, one per situation, so each ray meets only its lane's colliders:
    /// x 0 a plain box, 5 a sphere, -5 a turned and stretched box, 10 a box on the ignore layer,
    /// 15 a disabled box, 20 a box on an inactive object, 25 a sphere behind a nearer box,
    /// 30 a sphere on an object scaled by 3.
    /// </summary>
    public RaycastTests()
    {
        // With size 2 around z 10 the front face lies at z 9, which gives the distance of 9 in the
        // rows for this lane.
        Box("box", new Vector3(0, 0, 10), Vector3.one * 2);
        Sphere("sphere", new Vector3(5, 0, 10), 1f);
        var turned = Box("turned", new Vector3(-5, 0, 10), Vector3.one);
        turned.Transform.EulerAngles = new Vector3(0, 45, 0);
        // The stretch acts along the box's own x axis, before the turn. A ray through the centre
        // meets the slanted face 0.5 * sqrt(2) = 0.707 before z 10, hence 9.292893.
        turned.Transform.LocalScale = new Vector3(2, 1, 1);
        Box("ignored", new Vector3(10, 0, 10), Vector3.one * 2).Layer = Layers.IgnoreRaycast;
        Box("disabled", new Vector3(15, 0, 10), Vector3.one * 2).GetComponent<BoxCollider>()!.enabled = false;
        Box("inactive", new Vector3(20, 0, 10), Vector3.one * 2).SetActive(false);
        // The far sphere is created before the near box, so a query that returned the first
        // collider found instead of the nearest would fail.
        Sphere("far sphere", new Vector3(25, 0, 30), 1f);
        Box("near box", new Vector3(25, 0, 12), Vector3.one * 2);
        // Only x is scaled, yet the sphere stays round: the largest scale applies to the whole
        // radius, 0.5 * 3 = 1.5.
        Sphere("scaled sphere", new Vector3(30, 0, 10), 0.5f).Transform.LocalScale = new Vector3(3, 1, 1);
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Each row gives the origin, direction, maximum distance, layer mask, expected name and
    /// expected distance; a null name means a miss. The maximum distance is inclusive, as 9 hits
    /// and 8.5 does not, and a ray that starts inside a collider hits it at distance 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, float.PositiveInfinity, PhysicsQueries.DefaultRaycastLayers, "box", 9f)]
    [InlineData(0.9f, 0.9f, 0f, 0f, 0f, 1f, float.PositiveInfinity, PhysicsQueries.DefaultRaycastLayers, "box", 9f)]
    [InlineData(1.1f, 0f, 0f, 0f, 0f, 1f, float.PositiveInfinity, PhysicsQueries.DefaultRaycastLayers, null, 0f)]
    [InlineData(0f, 0f, 20f, 0f, 0f, 1f, float.PositiveInfinity, PhysicsQueries.DefaultRaycastLayers, null, 0f)] // box behind the origin
    [InlineData(0f, 0f, 20f, 0f, 0f, -1f, float.PositiveInfinity, PhysicsQueries.DefaultRaycastLayers, "box", 9f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 8.5f, PhysicsQueries.DefaultRaycastLayers, null, 0f)] // too short
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 9f, PhysicsQueries.DefaultRaycastLayers, "box", 9f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, float.PositiveInfinity, 1 << Layers.Entity, null, 0f)] // layer not in the mask
    [InlineData(0f, 0f, 10f, 1f, 0f, 0f, float.PositiveInfinity, PhysicsQueries.DefaultRaycastLayers, "box", 0f)] // starts inside
    [InlineData(5f, 0f, 0f, 0f, 0f, 1f, float.PositiveInfinity, PhysicsQueries.DefaultRaycastLayers, "sphere", 9f)]
    [InlineData(5.6f, 0.6f, 0f, 0f, 0f, 1f, float.PositiveInfinity, PhysicsQueries.DefaultRaycastLayers, "sphere", 9.470849f)] // 10 - sqrt(1 - 0.72)
    [InlineData(5.75f, 0.75f, 0f, 0f, 0f, 1f, float.PositiveInfinity, PhysicsQueries.DefaultRaycastLayers, null, 0f)] // inside the sphere's box, outside the sphere
    [InlineData(-5f, 0f, 0f, 0f, 0f, 1f, float.PositiveInfinity, PhysicsQueries.DefaultRaycastLayers, "turned", 9.292893f)]
    [InlineData(-4.1f, 0f, 0f, 0f, 0f, 1f, float.PositiveInfinity, PhysicsQueries.DefaultRaycastLayers, "turned", 9.485786f)] // the turned corner still reaches x 0.9
    [InlineData(-3.8f, 0f, 0f, 0f, 0f, 1f, float.PositiveInfinity, PhysicsQueries.DefaultRaycastLayers, null, 0f)]
    [InlineData(10f, 0f, 0f, 0f, 0f, 1f, float.PositiveInfinity, PhysicsQueries.DefaultRaycastLayers, null, 0f)]
    [InlineData(10f, 0f, 0f, 0f, 0f, 1f, float.PositiveInfinity, Layers.Everything, "ignored", 9f)]
    [InlineData(15f, 0f, 0f, 0f, 0f, 1f, float.PositiveInfinity, Layers.Everything, null, 0f)]
    [InlineData(20f, 0f, 0f, 0f, 0f, 1f, float.PositiveInfinity, Layers.Everything, null, 0f)]
    [InlineData(25f, 0f, 0f, 0f, 0f, 1f, float.PositiveInfinity, PhysicsQueries.DefaultRaycastLayers, "near box", 11f)]
    [InlineData(25f, 0f, 50f, 0f, 0f, -1f, float.PositiveInfinity, PhysicsQueries.DefaultRaycastLayers, "far sphere", 19f)]
    [InlineData(31.4f, 0f, 0f, 0f, 0f, 1f, float.PositiveInfinity, PhysicsQueries.DefaultRaycastLayers, "scaled sphere", 9.461483f)] // radius 1.5 from the scale: 10 - sqrt(2.25 - 1.96)
    [InlineData(0f, 5f, 10f, 0f, -1f, 0f, float.PositiveInfinity, PhysicsQueries.DefaultRaycastLayers, "box", 4f)]
    public void Raycast_gives_the_nearest_enabled_collider_on_the_mask(
        float ox, float oy, float oz, float dx, float dy, float dz, float maxDistance, int mask, string? expected, float distance)
    {
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));
        // The alias is needed because inside this namespace the plain name Physics means the
        // namespace and not the class.
        var hit = PhysicsQueries.Raycast(ray, out var info, maxDistance, mask);

        Assert.Equal(expected is not null, hit);
        // On a miss the expected name is null, so this also requires the hit info to carry no
        // collider.
        Assert.Equal(expected, info.collider?.Name);
        if (expected is not null)
        {
            Assert.Equal(distance, info.distance, 3);
            // The rows use directions of length 1, so the distance along the ray leads straight to
            // the hit point.
            Assert.True(Vector3.Distance(ray.GetPoint(distance), info.point) < 1e-3f);
            Assert.Same(info.collider!.SceneObject, info.gameObject);
        }
    }

    [Fact]
    public void Colliders_follow_their_transform_and_leave_with_their_object()
    {
        var box = SceneObject.Find("box")!;
        var ray = new Ray(Vector3.zero, Vector3.forward);
        box.Transform.Position = new Vector3(0, 0, 30);
        Assert.True(PhysicsQueries.Raycast(ray, out var hit));
        // Centred at z 30 with a half depth of 1, the box now has its front face at 29.
        Assert.Equal(29f, hit.distance, 4);

        SceneObject.DestroyImmediate(box);
        // Nothing else stands in the x 0 lane, so a hit here could only come from the destroyed
        // box.
        Assert.False(PhysicsQueries.Raycast(ray));
    }

    [Fact]
    public void Bounds_enclose_the_turned_stretched_box_and_the_scaled_sphere()
    {
        var turned = SceneObject.Find("turned")!.GetComponent<BoxCollider>()!.bounds;
        // This gives 1.5 / 1.414 = 1.061 for both x and z; y keeps its half height of 0.5 because
        // the turn is about the y axis.
        var reach = 0.5f * (2f + 1f) / MathF.Sqrt(2f); // half of (2 wide + 1 deep) turned by 45 degrees
        Assert.Equal(new Vector3(-5, 0, 10), turned.center);
        Assert.Equal(reach, turned.extents.x, 4);
        Assert.Equal(0.5f, turned.extents.y, 4);
        Assert.Equal(reach, turned.extents.z, 4);

        var sphere = SceneObject.Find("scaled sphere")!.GetComponent<SphereCollider>()!.bounds;
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), sphere.extents);
    }

    /// <summary>
    /// The size is in the object's own space, so a scale set later by the caller multiplies it. The
    /// name matters too: the tests find objects by it and compare it with the name of the collider
    /// that was hit.
    /// </summary>
    private static SceneObject Box(string name, Vector3 position, Vector3 size)
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        so.AddComponent<BoxCollider>().size = size;
        return so;
    }

    /// <summary>
    /// The radius is likewise unscaled, and the object is returned so that the caller can scale it.
    /// </summary>
    private static SceneObject Sphere(string name, Vector3 position, float radius)
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        so.AddComponent<SphereCollider>().radius = radius;
        return so;
    }
}

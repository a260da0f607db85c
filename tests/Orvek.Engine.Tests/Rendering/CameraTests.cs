/*
 * Checks how Camera maps between world, viewport, screen and clip space, how it picks the main
 * camera and how it works out its aspect. Tests start a HeadlessEngine before they create objects
 * and dispose it at the end, so cameras of one test do not stay registered for the next.
 * MakeCamera sets up the view from plain numbers and AssertClose compares vectors with a tolerance
 * that grows with their length. Conversions feeds the round-trip test, where a row gives both ends
 * of the mapping and both directions are checked against it.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;
using Orvek.Engine.Testing;

namespace Orvek.Engine.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// (perspective, ortho size or field of view, target width, height (0: the 1920 x 1080 screen),
    /// camera position, camera Euler angles, world point, expected screen point).
    /// </summary>
    public static TheoryData<bool, float, int, int, Vector3, Vector3, Vector3, Vector3> Conversions => new()
    {
        // Orthographic on the screen: the centre of the view, and its top-right corner (aspect 16:9).
        { false, 5f, 0, 0, new Vector3(0, 0, -10), Vector3.zero, Vector3.zero, new Vector3(960, 540, 10) },
        { false, 5f, 0, 0, new Vector3(0, 0, -10), Vector3.zero, new Vector3(5 * 16f / 9f, 5, 0), new Vector3(1920, 1080, 10) },
        // Orthographic into a 2:1 texture: the texture's aspect widens the view to 4 x 2 units.
        { false, 1f, 200, 100, Vector3.zero, Vector3.zero, new Vector3(2, 1, 5), new Vector3(200, 100, 5) },
        { false, 1f, 200, 100, new Vector3(1, 1, 0), Vector3.zero, new Vector3(0, 0.5f, 3), new Vector3(50, 25, 3) },
        // Turned half round, the camera looks along -z and its right is world -x (left-handed world).
        { false, 1f, 100, 100, new Vector3(10, 0, 0), new Vector3(0, 180, 0), new Vector3(9, 0, -3), new Vector3(100, 50, 3) },
        // Perspective, 90 degrees: the view's half size equals the distance.
        { true, 90f, 100, 100, Vector3.zero, Vector3.zero, new Vector3(0, 0, 2), new Vector3(50, 50, 2) },
        { true, 90f, 100, 100, Vector3.zero, Vector3.zero, new Vector3(1, 1, 1), new Vector3(100, 100, 1) },
        { true, 90f, 200, 100, Vector3.zero, Vector3.zero, new Vector3(-2, 0, 2), new Vector3(50, 50, 2) },
        // Tilted down 90 degrees: the camera looks along -y with its up along +z.
        { true, 90f, 100, 100, new Vector3(0, 10, 0), new Vector3(90, 0, 0), new Vector3(0, 6, 4), new Vector3(50, 100, 4) },
    };

    /// <summary>
    /// Trace of the fourth row: a 2:1 texture with orthographic size 1 shows 2 units to either side
    /// and 1 up and down. Seen from (1, 1, 0), the point (0, 0.5, 3) lies 1 left and 0.5 down, a
    /// quarter of the way across and up, which is pixel (50, 25) of 200 x 100. The third screen
    /// component is the distance along the view, not a pixel value.
    /// </summary>
    [Theory]
    [MemberData(nameof(Conversions))]
    public void World_screen_and_viewport_points_convert_both_ways(
        bool perspective, float size, int width, int height, Vector3 position, Vector3 euler, Vector3 world, Vector3 screen)
    {
        using var engine = new HeadlessEngine();
        var camera = MakeCamera(perspective, size, width, height, position, euler);

        AssertClose(screen, camera.WorldToScreenPoint(world));
        AssertClose(world, camera.ScreenToWorldPoint(screen));
        // Viewport points divide x and y by the pixel size and leave the depth alone, so (50, 25,
        // 3) on 200 x 100 becomes (0.25, 0.25, 3).
        var viewport = new Vector3(screen.x / camera.pixelWidth, screen.y / camera.pixelHeight, screen.z);
        AssertClose(viewport, camera.WorldToViewportPoint(world));
        AssertClose(world, camera.ViewportToWorldPoint(viewport));

        // The matrices the backend draws with put the point at the same place in clip space.
        var clip = (camera.projectionMatrix * camera.worldToCameraMatrix).MultiplyPoint(world);
        // Clip space runs from -1 to 1 where the viewport runs from 0 to 1, so viewport 0.25 must
        // land on -0.5.
        Assert.Equal(viewport.x * 2 - 1, clip.x, 3);
        Assert.Equal(viewport.y * 2 - 1, clip.y, 3);
        Assert.InRange(clip.z, -1f, 1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_screen_point_ray_starts_on_the_near_plane_and_passes_through_what_shows_at_that_pixel(bool perspective)
    {
        using var engine = new HeadlessEngine();
        // The size is a field of view of 60 degrees or a half height of 3 units, and width and
        // height 0 keep the screen as target. The tilted, shifted camera makes a ray built in the
        // wrong space miss the pixel.
        var camera = MakeCamera(perspective, perspective ? 60f : 3f, 0, 0, new Vector3(1, 2, -10), new Vector3(10, 20, 0));
        var pixel = new Vector3(1500, 200, 0);

        var ray = camera.ScreenPointToRay(pixel);

        // Projecting the origin back must give the pixel itself, at a depth equal to the near
        // plane distance.
        AssertClose(new Vector3(pixel.x, pixel.y, camera.nearClipPlane), camera.WorldToScreenPoint(ray.origin));
        var far = ray.GetPoint(25f);
        // Only x and y are compared for the far point: its depth depends on the angle between the
        // ray and the view direction.
        var seen = camera.WorldToScreenPoint(far);
        Assert.Equal(pixel.x, seen.x, 2);
        Assert.Equal(pixel.y, seen.y, 2);
        Assert.Equal(1f, ray.direction.magnitude, 4);
        // Orthographic rays run parallel to the view direction. Perspective rays fan out from the
        // eye, so at this off-centre pixel the direction differs from Forward.
        if (!perspective)
        {
            AssertClose(camera.Transform!.Forward, ray.direction);
        }
    }

    [Fact]
    public void Main_is_the_first_enabled_tagged_camera_and_the_list_holds_only_enabled_cameras_on_active_objects()
    {
        using var engine = new HeadlessEngine();
        // Without the main camera tag it belongs in the list but must not become Camera.main,
        // although it was created first.
        var plain = new SceneObject("plain").AddComponent<Camera>();
        var first = Tagged("first");
        var second = Tagged("second");
        Assert.Same(first, Camera.main);
        Assert.Equal(new[] { plain, first, second }, Camera.allCameras);

        first.Enabled = false;
        Assert.Same(second, Camera.main);
        // The camera component itself stays enabled here; its inactive object alone takes it out
        // of both main and the list.
        second.SceneObject!.SetActive(false);
        Assert.Null(Camera.main);
        Assert.Equal(new[] { plain }, Camera.allCameras);

        first.Enabled = true;
        Assert.Same(first, Camera.main);
        // With first destroyed and second still on an inactive object, no tagged camera is left,
        // and only plain remains to be counted.
        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.Null(Camera.main);
        Assert.Equal(1, Camera.allCamerasCount);

        static Camera Tagged(string name) => new SceneObject(name) { Tag = SceneObject.MainCameraTag }.AddComponent<Camera>();
    }

    [Fact]
    public void The_aspect_follows_the_target_texture_else_the_screen()
    {
        using var engine = new HeadlessEngine();
        var camera = new SceneObject("eye").AddComponent<Camera>();
        Assert.Equal(1920f / 1080f, camera.aspect, 5);
        // 800 / 200 gives exactly 4, and the existing camera has to follow the new screen size
        // without being set up again.
        engine.Runtime.Screen.SetSize(800, 200);
        Assert.Equal(4f, camera.aspect);
        // The screen is still 800 x 200 at this point, so an aspect of 568 / 320 can only come
        // from the texture.
        camera.targetTexture = new RenderTexture(568, 320);
        Assert.Equal(568f / 320f, camera.aspect, 5);
        Assert.Equal((568, 320), (camera.pixelWidth, camera.pixelHeight));
    }

    /// <summary>
    /// The size is read as a vertical field of view in degrees for perspective and as half the view
    /// height in units otherwise. A width of 0 assigns no texture, which leaves the camera on the
    /// screen.
    /// </summary>
    private static Camera MakeCamera(bool perspective, float size, int width, int height, Vector3 position, Vector3 euler)
    {
        var eye = new SceneObject("eye");
        eye.Transform.Position = position;
        eye.Transform.EulerAngles = euler;
        var camera = eye.AddComponent<Camera>();
        camera.orthographic = !perspective;
        if (perspective)
        {
            camera.fieldOfView = size;
        }
        else
        {
            camera.orthographicSize = size;
        }

        if (width > 0)
        {
            camera.targetTexture = new RenderTexture(width, height);
        }

        return camera;
    }

    /// <summary>
    /// The tolerance is 0.001 for vectors up to length 1 and a thousandth of the length beyond
    /// that. For (1920, 1080, 10), about 2203 long, it allows roughly 2.2. A NaN component makes
    /// the comparison false and fails the test.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True((expected - actual).magnitude < 1e-3f * System.Math.Max(1f, expected.magnitude), $"expected {expected}, got {actual}");
    }
}

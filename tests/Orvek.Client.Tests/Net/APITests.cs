/*
 * Exercises the static API helpers that place and turn scene objects, register per-frame actions
 * and copy text to the clipboard. Tests that need an engine open an EngineScope first and create
 * their objects inside it, and frames advance only through Step. The class joins the shared
 * statics collection, so it does not run in parallel with other tests of that collection that
 * touch the console or similar static state.
 */
using Orvek.Client.Tests.Framework;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Net;
using OrvekTS;

namespace Orvek.Client.Tests.Net;

[Collection(SharedStaticsCollection.Name)]
public class APITests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-10.5f)]
    [InlineData(10.5f)]
    public void Positions_take_the_map_depth_of_their_height(float y)
    {
        using var scope = new EngineScope();
        var go = new SceneObject("role");
        API.UpdateGOPosition(go, 3f, y);
        Vector3 p = go.Transform.Position;
        Assert.Equal(3f, p.x);
        Assert.Equal(y, p.y);
        Assert.Equal(MapUtil.GetPixelZ(y), p.z, 5);
        Assert.Equal(MapUtil.GetPixelZ(-y), p.z, 5);
        // Depth follows the absolute height: 10.5 and -10.5 both give about -8.8105, and 0 gives
        // 0.
        Assert.Equal(-0.8390996f * MathF.Abs(y), p.z, 4);
    }

    [Fact]
    public void Rotations_turn_about_y_locally_or_in_the_world()
    {
        using var scope = new EngineScope();
        var parent = new SceneObject("parent");
        parent.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        var go = new SceneObject("role");
        go.Transform.SetParent(parent.Transform);

        // Without the third argument the angle is local, so the parent's 30 degrees add up to 120
        // in the world.
        API.UpdateGORotation(go, 90f);
        Assert.Equal(90f, go.Transform.LocalEulerAngles.y, 3);
        Assert.Equal(120f, go.Transform.EulerAngles.y, 3);

        // With true the 90 degrees are the world angle, which leaves 90 - 30 = 60 locally.
        API.UpdateGORotation(go, 90f, true);
        Assert.Equal(90f, go.Transform.EulerAngles.y, 3);
        Assert.Equal(60f, go.Transform.LocalEulerAngles.y, 3);
    }

    [Fact]
    public void Absent_or_destroyed_objects_are_left_alone()
    {
        using var scope = new EngineScope();
        using var console = new ConsoleCapture();
        var go = new SceneObject("gone");
        go.Transform.Position = new Vector3(5f, 6f, 7f);
        go.Transform.EulerAngles = new Vector3(0f, 10f, 0f);
        // Taken before the destruction, so the values can still be read afterwards to prove that
        // nothing moved.
        var transform = go.Transform;
        EngineObject.DestroyImmediate(go);

        API.UpdateGOPosition(go, 1f, 1f);
        API.UpdateGORotation(go, 1f, true);
        API.UpdateGORotation(go, 1f);
        API.UpdateGOPosition(null!, 1f, 1f);
        API.UpdateGORotation(null!, 1f);

        Assert.Equal(new Vector3(5f, 6f, 7f), transform.Position);
        Assert.Equal(10f, transform.EulerAngles.y, 3);
        Assert.Empty(console.Lines);
    }

    [Fact]
    public void Actions_register_only_under_the_three_exact_names()
    {
        using var scope = new EngineScope();
        int runs = 0;
        Action action = () => runs++;
        API.AddAction("Update", action);
        API.AddAction("Update", action);
        scope.Engine.Step();
        Assert.Equal(2, runs);
        // Removing takes out one registration, not both: two runs from the first step plus one
        // from the second make 3.
        API.RemoveAction("Update", action);
        scope.Engine.Step();
        Assert.Equal(3, runs);

        Assert.ThrowsAny<Exception>(() => API.AddAction("update", action));
        Assert.ThrowsAny<Exception>(() => API.RemoveAction(null!, action));
        // The name is valid but the action is no longer registered anywhere, and that must pass
        // without an exception.
        API.RemoveAction("LateUpdate", action);
    }

    [Fact]
    public void Copy_sets_the_clipboard_text()
    {
        string? written = null;
        SystemClipboard.Writer = text => written = text;
        try
        {
            API.CopyToClipboard("邀请码 1234");
            Assert.Equal("邀请码 1234", SystemClipboard.Text);
            Assert.Equal("邀请码 1234", written);
        }
        finally
        {
            // The writer is static and would otherwise go on capturing text copied by later tests.
            SystemClipboard.Writer = null;
        }
    }
}

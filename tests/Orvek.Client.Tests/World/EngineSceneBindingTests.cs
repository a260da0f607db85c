/*
 * Checks that a script and C# work on the same camera and that a script can make a material and
 * use it. The script reads the projection set in C#, changes the size and reports on its material,
 * and C# then reads the size back.
 */
using Orvek.Client.Tests.Framework;
using Orvek.Client.Tests.Framework.Scripts;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;

namespace Orvek.Client.Tests.World;

/// <summary>The engine's camera and material as scripts reach them, for the members the world hands them.</summary>
public sealed class EngineSceneBindingTests
{
    [Fact]
    public void Scripts_read_and_set_the_main_camera_and_a_material_of_their_own()
    {
        using var scope = new ScriptScope();
        // Camera.main finds the camera by this tag.
        var holder = new SceneObject("Main Camera") { Tag = SceneObject.MainCameraTag };
        var camera = holder.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5f;

        // Setting _Fill is what the script relies on to read it back, while _Other was not set.
        // 0.25 is exact in single precision, so it prints unchanged.
        var text = scope.Run("""
            const R = host.Orvek.Engine.Rendering;
            const cam = R.Camera.main;
            cam.orthographicSize = 8;
            const m = new R.Material('orb');
            m.SetFloat('_Fill', 0.25);
            [cam.orthographic, m.GetFloat('_Fill'), m.HasProperty('_Fill'), m.HasProperty('_Other')].join('|')
            """);

        Assert.Equal("true|0.25|true|false", text);
        Assert.Equal(8f, camera.orthographicSize);
    }
}

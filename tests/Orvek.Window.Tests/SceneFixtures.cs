using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using EngineColor = Orvek.Engine.Mathematics.Color;
using Vector3 = Orvek.Engine.Mathematics.Vector3;

namespace Orvek.Window.Tests;

/// <summary>The small scenes the drawing tests look at: a main camera in front of the origin and quads.</summary>
internal static class SceneFixtures
{
    /// <summary>An orthographic main camera ten units in front of the origin that clears to <paramref name="background"/>.</summary>
    public static Camera OrthographicMainCamera(EngineColor background, float? orthographicSize = null)
    {
        var eye = new SceneObject("Main Camera") { Tag = SceneObject.MainCameraTag };
        eye.Transform.Position = new Vector3(0, 0, -10);
        var camera = eye.AddComponent<Camera>();
        camera.orthographic = true;
        if (orthographicSize is { } size) camera.orthographicSize = size;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = background;
        return camera;
    }

    /// <summary>A one-unit quad drawn with <paramref name="material"/>.</summary>
    public static SceneObject Quad(string name, Material material, Vector3 position, int layer)
    {
        var quad = new SceneObject(name) { Layer = layer };
        quad.Transform.Position = position;
        quad.AddComponent<MeshFilter>().sharedMesh = Mesh.Quad;
        quad.AddComponent<MeshRenderer>().sharedMaterial = material;
        return quad;
    }
}

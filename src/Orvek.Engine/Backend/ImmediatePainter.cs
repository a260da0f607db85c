using Orvek.Engine.Rendering;
using Raylib_cs;

namespace Orvek.Engine.Backend;

/// <summary>
/// Draws a frame's immediate mesh draws inside a camera pass, after its renderers, with the
/// pass's projection already set.
/// </summary>
internal static class ImmediatePainter
{
    public static void Draw(Camera camera, IReadOnlyList<MeshDraw> draws)
    {
        var mask = camera.cullingMask;
        for (var i = 0; i < draws.Count; i++)
        {
            var draw = draws[i];
            if ((mask & (1 << draw.Layer)) != 0 && draw.Mesh.IsDrawable)
            {
                DrawOne(draw);
            }
        }
    }

    private static void DrawOne(MeshDraw draw)
    {
        var material = draw.Material;
        var texture = ScenePainter.Resolve(material.mainTexture);
        uint textureId = texture?.Texture.Id ?? Rlgl.GetTextureIdDefault();
        bool bottomUp = texture?.IsRenderTarget ?? false;
        var tint = material.color;
        var program = ScenePainter.BeginMaterial(material);
        // A shader of the material's own reads "_Opacity" itself; the built-in drawing fades the tint.
        if (program is null && material.HasProperty(MeshDraws.OpacityProperty))
        {
            tint.a *= System.Math.Clamp(material.GetFloat(MeshDraws.OpacityProperty), 0f, 1f);
        }

        ScenePainter.DrawTriangles(draw.Mesh, draw.Matrix, textureId, bottomUp, RaylibRenderer.ToNative(tint));
        program?.End();
    }
}

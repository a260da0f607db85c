using Orvek.Engine.Rendering;
using Raylib_cs;

namespace Orvek.Engine.Backend;

/// <summary>What the fixed-function draws take from a material: its main texture and its tint, the tint's alpha scaled by "_Opacity" when the material has one.</summary>
internal readonly struct MaterialLook
{
    private MaterialLook(RaylibTexture? texture, Raylib_cs.Color tint)
    {
        Texture = texture;
        Tint = tint;
    }

    public RaylibTexture? Texture { get; }

    public uint TextureId => Texture?.Texture.Id ?? Rlgl.GetTextureIdDefault();

    /// <summary>Render targets are stored bottom-up.</summary>
    public bool BottomUp => Texture?.IsRenderTarget ?? false;

    public Raylib_cs.Color Tint { get; }

    public static MaterialLook Of(Rendering.Material? material)
    {
        if (material is null)
        {
            return new MaterialLook(null, new Raylib_cs.Color(255, 255, 255, 255));
        }

        var tint = material.color;
        if (material.HasProperty(MeshDraws.OpacityProperty))
        {
            tint.a *= System.Math.Clamp(material.GetFloat(MeshDraws.OpacityProperty), 0f, 1f);
        }

        return new MaterialLook(ScenePainter.Resolve(material.mainTexture), RaylibRenderer.ToNative(tint));
    }
}

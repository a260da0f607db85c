using Orvek.Engine.Rendering;
using Raylib_cs;

namespace Orvek.Engine.Backend;

/// <summary>
/// What the fixed-function draws take from a material: its main texture and its tint, the tint's
/// alpha scaled by "_Opacity" when the material has one. A look taken with its shader also holds
/// the program its shader name finds; such a shader reads "_Opacity" itself, so the tint stays whole.
/// </summary>
internal readonly struct MaterialLook
{
    private MaterialLook(RaylibTexture? texture, Raylib_cs.Color tint, Rendering.Material? source = null, ShaderProgram? program = null, bool doubleSided = true)
    {
        Texture = texture;
        Tint = tint;
        Source = source;
        Program = program;
        DoubleSided = doubleSided;
    }

    /// <summary>Whether faces turned away from the camera show too.</summary>
    public bool DoubleSided { get; }

    public Rendering.Material? Source { get; }

    /// <summary>The program of the material's shader, in a look taken with <see cref="WithShader"/>; null draws unlit.</summary>
    public ShaderProgram? Program { get; }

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

        return new MaterialLook(ScenePainter.Resolve(material.mainTexture), RaylibRenderer.ToNative(tint), doubleSided: material.DoubleSided);
    }

    /// <summary>The look of a draw through rlgl's batch, which a material's own shader can take over.</summary>
    public static MaterialLook WithShader(Rendering.Material? material)
    {
        if (material is null || ShaderPrograms.Shared.Find(material.shaderName) is not { } program)
        {
            return Of(material);
        }

        return new MaterialLook(ScenePainter.Resolve(material.mainTexture), RaylibRenderer.ToNative(material.color), material, program);
    }

    /// <summary>Opens the look's program around a draw; <see cref="End"/> closes it.</summary>
    public void Begin() => Program?.Begin(Source!);

    public void End() => Program?.End();
}

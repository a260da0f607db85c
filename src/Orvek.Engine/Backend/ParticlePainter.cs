using Orvek.Engine.Effects;
using Orvek.Engine.Rendering;
using Raylib_cs;
using Material = Orvek.Engine.Rendering.Material;

namespace Orvek.Engine.Backend;

/// <summary>
/// Draws a particle renderer inside a camera pass (camera space already set): one square per
/// particle, turned to lie in the camera's view plane, in world space. Particles have one
/// material, so only sub-mesh 0 (or all) draws anything.
/// </summary>
internal sealed class ParticlePainter : IRendererPainter
{
    public void Draw(Renderer drawn, Material? replacement, int submesh)
    {
        if (drawn is not ParticleSystemRenderer renderer || submesh > 0 || renderer.System is not { particleCount: > 0 } system
            || ScenePainter.CurrentCamera?.Transform is not { } eye)
        {
            return;
        }

        var material = replacement ?? renderer.sharedMaterial;
        var texture = ScenePainter.Resolve(material?.mainTexture);
        uint textureId = texture?.Texture.Id ?? Rlgl.GetTextureIdDefault();
        // Render targets are stored bottom-up; uploaded pictures start at their top row.
        float top = texture?.IsRenderTarget == true ? 1f : 0f;
        float bottom = 1f - top;
        var tint = material?.color ?? Mathematics.Color.white;
        var right = eye.Right;
        var up = eye.Up;
        var local = system.simulationSpace == ParticleSystemSimulationSpace.Local;
        var toWorld = system.Transform!.LocalToWorldMatrix;
        // Sizes are in the effect's own units: scaling its object scales its particles.
        var unit = new Mathematics.Vector3(toWorld.m00, toWorld.m10, toWorld.m20).magnitude;

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(renderer.blendMode == ParticleBlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        var program = ScenePainter.BeginMaterial(material);
        try
        {
            var particles = system.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var centre = local ? toWorld.MultiplyPoint3x4(p.position) : p.position;
                var half = p.size * 0.5f * unit;
                var r = right * half;
                var u = up * half;
                var c = RaylibRenderer.ToNative(p.color * tint);
                BeginQuads(textureId);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(centre - r + u, 0f, top);
                Corner(centre - r - u, 0f, bottom);
                Corner(centre + r - u, 1f, bottom);
                Corner(centre + r + u, 1f, top);
                Rlgl.End();
            }

            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            program?.End();
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        }
    }

    /// <summary>As <see cref="ScenePainter.BeginTriangles"/>, for quads: the texture is set on both sides of the begin.</summary>
    private static void BeginQuads(uint textureId)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(textureId);
    }

    private static void Corner(Mathematics.Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.x, p.y, p.z);
    }
}

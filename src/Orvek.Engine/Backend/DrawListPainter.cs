using System.Numerics;
using Orvek.Engine.Rendering;
using Raylib_cs;

namespace Orvek.Engine.Backend;

/// <summary>
/// Replays a <see cref="DrawList"/> through raylib's immediate layer: quads with any affine
/// transform, text lines from the glyph atlas, nested scissor clips and both blend modes.
/// </summary>
public sealed class DrawListPainter
{
    private readonly GlyphAtlases atlases;
    private readonly ClipRect[] clips = new ClipRect[64];
    private int[] codepoints = new int[256];
    private int clipDepth;
    private Rendering.BlendMode blend;

    public DrawListPainter(GlyphAtlases atlases)
    {
        this.atlases = atlases;
        TextMeasurer = new RaylibTextMeasurer(atlases);
    }

    public ITextMeasurer TextMeasurer { get; }

    /// <summary>Commands the backend could not draw (a scene object that is gone, a kind it does not know).</summary>
    public int Skipped { get; private set; }

    public void Paint(DrawList list) => Paint(list, clip: true);

    /// <summary>
    /// Paints under the current rlgl transform (a UI object placed in the world), where screen
    /// scissors would cut the wrong pixels, so clips are left out.
    /// </summary>
    internal void PaintWithoutClips(DrawList list) => Paint(list, clip: false);

    private void Paint(DrawList list, bool clip)
    {
        clipDepth = 0;
        Skipped = 0;
        blend = Rendering.BlendMode.Normal;
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawCommandKind.Quad:
                    SetBlend(c.Blend);
                    Quad(c);
                    break;
                case DrawCommandKind.Text:
                    SetBlend(Rendering.BlendMode.Normal);
                    Text(c);
                    break;
                case DrawCommandKind.PushClip or DrawCommandKind.PopClip when !clip:
                    break;
                case DrawCommandKind.PushClip:
                    if (clipDepth < clips.Length) clips[clipDepth++] = c.Clip;
                    Scissor(c.Clip);
                    break;
                case DrawCommandKind.PopClip:
                    if (clipDepth > 0) clipDepth--;
                    if (clipDepth > 0) Scissor(clips[clipDepth - 1]);
                    else Raylib.EndScissorMode();
                    break;
                case DrawCommandKind.SceneObject when c.Target is Core.SceneObject target && Core.EngineObject.IsAlive(target):
                    SetBlend(Rendering.BlendMode.Normal);
                    UiScenePainter.Draw(c.Transform, target, c.Color.A);
                    break;
                default:
                    Skipped++;
                    break;
            }
        }

        if (clipDepth > 0) Raylib.EndScissorMode();
        Raylib.EndBlendMode();
    }

    private void SetBlend(Rendering.BlendMode mode)
    {
        if (mode == blend) return;
        blend = mode;
        Raylib.EndBlendMode();
        Raylib.BeginBlendMode(mode == Rendering.BlendMode.Premultiplied ? Raylib_cs.BlendMode.AlphaPremultiply : Raylib_cs.BlendMode.Alpha);
    }

    private static void Scissor(ClipRect clip)
    {
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)System.MathF.Floor(clip.X), (int)System.MathF.Floor(clip.Y),
            (int)System.MathF.Ceiling(clip.Width), (int)System.MathF.Ceiling(clip.Height));
    }

    private static void Quad(in DrawCommand c)
    {
        var m = c.Transform;
        var tl = Vector2.Transform(Vector2.Zero, m);
        var bl = Vector2.Transform(new Vector2(0, c.Height), m);
        var br = Vector2.Transform(new Vector2(c.Width, c.Height), m);
        var tr = Vector2.Transform(new Vector2(c.Width, 0), m);

        uint textureId;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (ScenePainter.Resolve(c.Texture) is { } texture)
        {
            textureId = texture.Texture.Id;
            (u0, v0, u1, v1) = (c.Uv.X, c.Uv.Y, c.Uv.Z, c.Uv.W);
            if (texture.IsRenderTarget)
            {
                // Render targets are stored bottom-up.
                (v0, v1) = (1 - v0, 1 - v1);
            }
        }
        else if (c.Texture is null)
        {
            textureId = Rlgl.GetTextureIdDefault();
        }
        else
        {
            return;
        }

        var colour = c.Color;
        if (c.Blend == Rendering.BlendMode.Premultiplied)
        {
            // The tint must be premultiplied too, or a fade brightens instead of thinning.
            float a = colour.A / 255f;
            colour = new DrawColor((byte)(colour.R * a), (byte)(colour.G * a), (byte)(colour.B * a), colour.A);
        }

        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Text(in DrawCommand c)
    {
        var text = c.TextSpan;
        if (text.IsEmpty) return;
        var m = c.Transform;
        float scale = System.MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float rotation = System.MathF.Atan2(m.M12, m.M11) * (180f / System.MathF.PI);
        float size = c.FontSize * scale;
        var colour = new Color(c.Color.R, c.Color.G, c.Color.B, c.Color.A);

        Rlgl.PushMatrix();
        Rlgl.Translatef(m.M31, m.M32, 0);
        Rlgl.Rotatef(rotation, 0, 0, 1);
        // Centre the glyphs in the line box the measurer reports.
        var origin = new Vector2(0, (c.FontSize * 1.2f - c.FontSize) * 0.5f * scale);
        // Glyphs rasterised for the size they are drawn at: a large title is as crisp as body text.
        var atlas = atlases.For(size);
        atlas.DrawLine(text, origin, size, colour, ref codepoints);
        if (c.Bold) atlas.DrawLine(text, origin + new Vector2(RaylibTextMeasurer.BoldOffset(size), 0), size, colour, ref codepoints);
        Rlgl.PopMatrix();
    }
}

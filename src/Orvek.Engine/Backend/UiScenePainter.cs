/*
 * Flattens the target's hierarchy into a static array of entries, places and sorts them, then
 * sends each one through rlgl as immediate triangles or quads. Draw drives it all: Collect fills
 * the array, a loop gives each entry its matrix and depth, and DrawMesh or DrawParticles projects
 * points by dropping z and applying the ui matrix. The array, its count and worldToHolder are
 * shared by these methods and belong to the Draw in progress, so calls must not overlap or nest.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using Raylib_cs;

namespace Orvek.Engine.Backend;

/// <summary>
/// Draws a scene object inside the UI, as a UI holder asks: the target stands at the holder's
/// place with its own local position, rotation and scale read as UI units, y turned downward, and
/// is seen straight along +z. Its mesh and skinned mesh renderers (in their current pose) draw
/// by sorting order, then far to near; particles are squares facing the holder.
/// </summary>
internal static class UiScenePainter
{
    /// <summary>
    /// Lower sortingOrder draws first, then larger z, so nearer things paint over farther ones.
    /// Entries given as (order, z) of (0, 2), (1, 9) and (0, 5) draw as (0, 5), (0, 2), (1, 9).
    /// Span sorting is not stable, so Sequence settles ties and keeps equal entries from swapping
    /// between frames.
    /// </summary>
    private static readonly Comparison<Entry> Order = static (a, b) =>
        a.Renderer.sortingOrder != b.Renderer.sortingOrder ? a.Renderer.sortingOrder.CompareTo(b.Renderer.sortingOrder)
        : a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth)
        : a.Sequence.CompareTo(b.Sequence);

    /// <summary>
    /// Grows by doubling and is kept between calls; only the first count slots are meaningful.
    /// </summary>
    private static Entry[] entries = new Entry[16];
    private static int count;
    /// <summary>
    /// Set by each Draw for DrawParticles, whose particles may be stored in world space and so
    /// can't use their renderer's own matrix.
    /// </summary>
    private static Mathematics.Matrix4x4 worldToHolder;

    public static void Draw(in System.Numerics.Matrix3x2 ui, SceneObject target, byte alpha)
    {
        count = 0;
        Collect(target.Transform);
        if (count == 0)
        {
            return;
        }

        var t = target.Transform;
        // The target's own pose, then everything below it relative to the target.
        var toHolder = Mathematics.Matrix4x4.TRS(t.LocalPosition, t.LocalRotation, t.LocalScale) * t.WorldToLocalMatrix;
        worldToHolder = toHolder;
        for (var i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            // For the target itself the world matrices cancel and its local pose is left, so where
            // its parents stand in the world has no effect.
            e.Model = toHolder * e.Renderer.Transform!.LocalToWorldMatrix;
            // The z translation of the renderer's origin stands for the whole object; its vertices
            // are not compared.
            e.Depth = e.Model.m23;
        }

        entries.AsSpan(0, count).Sort(Order);
        // Geometry already queued must go out before culling changes, because rlgl applies such
        // state when a batch is drawn, not when vertices are added. The flush after the loop is
        // there for the same reason.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (entries[i].Renderer is Effects.ParticleSystemRenderer)
                {
                    DrawParticles(entries[i], ui, alpha);
                }
                else
                {
                    DrawMesh(entries[i], ui, alpha);
                }
            }

            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.SetTexture(0);
            Rlgl.EnableBackfaceCulling();
            // Drops the renderer references, which the static array would otherwise keep alive
            // until later draws overwrote them.
            entries.AsSpan(0, count).Clear();
        }
    }

    private static void Collect(Core.Transform node)
    {
        var owner = node.SceneObject!;
        if (!owner.ActiveSelf)
        {
            // Leaves out the whole subtree, since the children are only reached below.
            return;
        }

        foreach (var component in owner.Components)
        {
            if (component is (MeshRenderer or SkinnedMeshRenderer or Effects.ParticleSystemRenderer) and Renderer { IsActiveAndEnabled: true } renderer)
            {
                if (count == entries.Length)
                {
                    Array.Resize(ref entries, count * 2);
                }

                // The slot number doubles as the visiting order: a parent comes before its
                // children. Model and Depth stay at their defaults until Draw fills them in.
                entries[count] = new Entry { Renderer = renderer, Sequence = count };
                count++;
            }
        }

        foreach (var child in node.ChildList)
        {
            Collect(child);
        }
    }

    private static void DrawMesh(in Entry entry, in System.Numerics.Matrix3x2 ui, byte alpha)
    {
        var drawn = entry.Renderer switch
        {
            MeshRenderer m => m.DrawnMesh,
            SkinnedMeshRenderer s => s.DrawnMesh,
            _ => null,
        };
        if (drawn is not { IsDrawable: true } mesh)
        {
            return;
        }

        // One material covers the whole index list; submesh ranges are not consulted here.
        var material = entry.Renderer.sharedMaterial;
        var texture = ScenePainter.Resolve(material?.mainTexture);
        bool bottomUp = texture?.IsRenderTarget ?? false;
        var colour = RaylibRenderer.ToNative(material?.color ?? Mathematics.Color.white);
        var positions = mesh.Positions;
        var uvs = mesh.TexCoords;
        var indices = mesh.Indices;
        var program = ScenePainter.BeginMaterial(material);
        ScenePainter.BeginTriangles(texture?.Texture.Id ?? Rlgl.GetTextureIdDefault());
        // Integer arithmetic: a material alpha of 200 under a UI alpha of 128 gives 25600 / 255,
        // cut down to 100.
        Rlgl.Color4ub(colour.R, colour.G, colour.B, (byte)(colour.A * alpha / 255));
        for (var i = 0; i < indices.Length; i++)
        {
            var index = indices[i];
            if (index < uvs.Length)
            {
                var uv = uvs[index];
                // Render targets are stored bottom row first, so their v is used as it stands;
                // other pictures start at the top row and need it turned over.
                Rlgl.TexCoord2f(uv.x, bottomUp ? uv.y : 1f - uv.y);
            }

            var p = entry.Model.MultiplyPoint3x4(positions[index]);
            var screen = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(p.x, -p.y), ui);
            Rlgl.Vertex2f(screen.X, screen.Y);
        }

        Rlgl.End();
        program?.End();
    }

    private static void DrawParticles(in Entry entry, in System.Numerics.Matrix3x2 ui, byte alpha)
    {
        var renderer = (Effects.ParticleSystemRenderer)entry.Renderer;
        if (renderer.System is not { particleCount: > 0 } system)
        {
            return;
        }

        var material = renderer.sharedMaterial;
        var texture = ScenePainter.Resolve(material?.mainTexture);
        // The v of a square's upper edge; the lower edge gets 1 - top.
        float top = texture?.IsRenderTarget == true ? 1f : 0f;
        var tint = material?.color ?? Mathematics.Color.white;
        tint.a *= alpha / 255f;
        // Locally simulated particles move with their renderer; the others already hold world
        // positions and skip its matrix.
        var toHolder = system.simulationSpace == Effects.ParticleSystemSimulationSpace.Local ? entry.Model : worldToHolder;
        var textureId = texture?.Texture.Id ?? Rlgl.GetTextureIdDefault();
        // Sizes are in the effect's own units, so a model scaled up for the UI brings its particles along.
        var unit = new Mathematics.Vector3(entry.Model.m00, entry.Model.m10, entry.Model.m20).magnitude;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(renderer.blendMode == Effects.ParticleBlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        var program = ScenePainter.BeginMaterial(material);
        var particles = system.Particles;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var c = toHolder.MultiplyPoint3x4(p.position);
            var half = p.size * 0.5f * unit;
            var colour = RaylibRenderer.ToNative(p.color * tint);
            Rlgl.SetTexture(textureId);
            Rlgl.Begin(DrawMode.Quads);
            // Set again because Begin can open a new draw call with rlgl's default texture when
            // the draw mode changes.
            Rlgl.SetTexture(textureId);
            Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
            Corner(c.x - half, c.y + half, 0f, top, ui);
            Corner(c.x - half, c.y - half, 0f, 1f - top, ui);
            Corner(c.x + half, c.y - half, 1f, 1f - top, ui);
            Corner(c.x + half, c.y + half, 1f, top, ui);
            Rlgl.End();
        }

        // The quads must be drawn while this blend mode and the material's program still apply.
        Rlgl.DrawRenderBatchActive();
        program?.End();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    /// <summary>
    /// Takes holder coordinates with y up and negates y for the UI: a centre of (10, 4) with half 1
    /// has its upper left at (9, 5), passed to ui as (9, -5).
    /// </summary>
    private static void Corner(float x, float y, float u, float v, in System.Numerics.Matrix3x2 ui)
    {
        var screen = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(x, -y), ui);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(screen.X, screen.Y);
    }

    private struct Entry
    {
        public Renderer Renderer;
        public Mathematics.Matrix4x4 Model;
        public float Depth;
        public int Sequence;
    }
}

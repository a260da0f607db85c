using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using Raylib_cs;

namespace Orvek.Engine.Backend;

/// <summary>
/// Draws a scene object inside the UI, as a UI holder asks: the target stands at the holder's
/// place with its own local position, rotation and scale read as UI units, y turned downward, and
/// is seen straight along +z. Its mesh and skinned mesh renderers (in their current pose) draw
/// by sorting order, then far to near.
/// </summary>
internal static class UiScenePainter
{
    private static readonly Comparison<Entry> Order = static (a, b) =>
        a.Renderer.sortingOrder != b.Renderer.sortingOrder ? a.Renderer.sortingOrder.CompareTo(b.Renderer.sortingOrder)
        : a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth)
        : a.Sequence.CompareTo(b.Sequence);

    private static Entry[] entries = new Entry[16];
    private static int count;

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
        for (var i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            e.Model = toHolder * e.Renderer.Transform!.LocalToWorldMatrix;
            e.Depth = e.Model.m23;
        }

        entries.AsSpan(0, count).Sort(Order);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        try
        {
            for (var i = 0; i < count; i++)
            {
                DrawMesh(entries[i], ui, alpha);
            }

            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.SetTexture(0);
            Rlgl.EnableBackfaceCulling();
            entries.AsSpan(0, count).Clear();
        }
    }

    private static void Collect(Core.Transform node)
    {
        var owner = node.SceneObject!;
        if (!owner.ActiveSelf)
        {
            return;
        }

        foreach (var component in owner.Components)
        {
            if (component is (MeshRenderer or SkinnedMeshRenderer) and Renderer { IsActiveAndEnabled: true } renderer)
            {
                if (count == entries.Length)
                {
                    Array.Resize(ref entries, count * 2);
                }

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

        var material = entry.Renderer.sharedMaterial;
        var texture = ScenePainter.Resolve(material?.mainTexture);
        bool bottomUp = texture?.IsRenderTarget ?? false;
        var colour = RaylibRenderer.ToNative(material?.color ?? Mathematics.Color.white);
        var positions = mesh.Positions;
        var uvs = mesh.TexCoords;
        var indices = mesh.Indices;
        ScenePainter.BeginTriangles(texture?.Texture.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(colour.R, colour.G, colour.B, (byte)(colour.A * alpha / 255));
        for (var i = 0; i < indices.Length; i++)
        {
            var index = indices[i];
            if (index < uvs.Length)
            {
                var uv = uvs[index];
                Rlgl.TexCoord2f(uv.x, bottomUp ? uv.y : 1f - uv.y);
            }

            var p = entry.Model.MultiplyPoint3x4(positions[index]);
            var screen = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(p.x, -p.y), ui);
            Rlgl.Vertex2f(screen.X, screen.Y);
        }

        Rlgl.End();
    }

    private struct Entry
    {
        public Renderer Renderer;
        public Mathematics.Matrix4x4 Model;
        public float Depth;
        public int Sequence;
    }
}

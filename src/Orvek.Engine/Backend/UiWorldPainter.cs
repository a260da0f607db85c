using Orvek.Engine.Rendering;
using Orvek.Engine.Ui;
using Raylib_cs;
using Material = Orvek.Engine.Rendering.Material;

namespace Orvek.Engine.Backend;

/// <summary>
/// Draws a UI object placed in the world inside a camera pass: the UI painter replays its commands
/// under a transform from UI units (y down) to the world (y up) at the renderer's object. The UI
/// keeps its own looks: a replacement material is not applied.
/// </summary>
internal sealed class UiWorldPainter : IRendererPainter
{
    /// <summary>The window's UI painter, set while its renderer lives.</summary>
    public static DrawListPainter? Painter { get; set; }

    public void Draw(Renderer drawn, Material? replacement, int submesh)
    {
        if (drawn is not UiWorldRenderer renderer || submesh > 0 || Painter is not { } painter || renderer.Transform is not { } place || !renderer.Build())
        {
            return;
        }

        var at = place.Position;
        var scale = 1f / renderer.pixelsPerUnit;
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        try
        {
            Rlgl.Translatef(at.x, at.y, at.z);
            Rlgl.Scalef(scale, -scale, 1f);
            // rlgl gives flat vertices a depth of -1 and a little more per draw; this puts them back on the plane.
            Rlgl.Translatef(0f, 0f, 1f);
            painter.PaintWithoutClips(renderer.List);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.PopMatrix();
            renderer.List.Clear();
        }
    }
}

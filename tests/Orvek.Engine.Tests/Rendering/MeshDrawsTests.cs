/*
 * Checks that a mesh draw waits in Pending until the next Step, shows up in LastFrame for that one
 * frame, and is refused without a mesh.
 */
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;
using Orvek.Engine.Testing;

namespace Orvek.Engine.Tests.Rendering;

public sealed class MeshDrawsTests
{
    [Fact]
    public void A_draw_lasts_for_the_frame_it_was_requested_in()
    {
        using var engine = new HeadlessEngine();
        var material = new Material("ghost");

        MeshDraws.DrawMesh(Mesh.Quad, Matrix4x4.identity, material, 3);
        Assert.Single(MeshDraws.Current.Pending);
        engine.Step();

        Assert.Empty(MeshDraws.Current.Pending);
        Assert.Equal(new MeshDraw(Mesh.Quad, Matrix4x4.identity, material, 3), Assert.Single(MeshDraws.Current.LastFrame));
        // A second step without a new request must leave LastFrame empty, since draws have to be
        // requested again for every frame.
        engine.Step();
        Assert.Empty(MeshDraws.Current.LastFrame);
        Assert.Throws<ArgumentNullException>(() => MeshDraws.DrawMesh(null!, Matrix4x4.identity, material, 0));
    }
}

/*
 * Checks when the ghost trail takes snapshots of a skinned model, how each ghost fades and when it
 * is released. The constructor builds a model with one bone and short, exact timings; the tests
 * then switch the trail on, step frames with Run and read the draws of the latest frame through
 * Drawn. Ages are counted in frame time, so the step sizes decide the outcome of each test.
 */
using Orvek.Client.Tests.Framework;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;

namespace Orvek.Client.Tests.Ui;

public sealed class AboutVFXGhostTrailTests : IDisposable
{
    /// <summary>
    /// Fields initialise in written order, so the scope comes first and the engine is up before the
    /// scene objects are made.
    /// </summary>
    private readonly EngineScope scope = new();
    private readonly SceneObject model = new("model");
    private readonly AboutVFXGhostTrail trail;
    private readonly Material template = new("Ghost");

    public AboutVFXGhostTrailTests()
    {
        // A quad skinned to one bone that stands two units to the side, so a snapshot shows the pose.
        var arm = new SceneObject("arm");
        arm.Transform.SetParent(model.Transform, false);
        arm.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        // A separate mesh takes the bone data, so Mesh.Quad itself gets none.
        var quad = new Mesh { vertices = Mesh.Quad.vertices, uv = Mesh.Quad.uv, triangles = Mesh.Quad.triangles };
        // All four vertices follow bone 0 fully. With an identity bind pose the baked quad is
        // centred on the arm, at (2, 0, 0) from the model.
        quad.boneWeights = Enumerable.Repeat(new BoneWeight { boneIndex0 = 0, weight0 = 1f }, 4).ToArray();
        quad.bindposes = [Matrix4x4.identity];
        var skin = model.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = quad;
        skin.bones = [arm.Transform];
        template.SetFloat("_Opacity", 0.6f);
        trail = model.AddComponent<AboutVFXGhostTrail>();
        trail.ghostMaterial = template;
        // Steps that binary floats hold exactly, so the frame a threshold is crossed is certain.
        trail.intervalTime = 0.25f;
        trail.lifeTime = 0.5f;
        trail.fadeTime = 0.25f;
    }

    public void Dispose() => scope.Dispose();

    /// <summary>Runs frames of <paramref name="dt"/> seconds.</summary>
    private void Run(double dt, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            scope.Engine.StepSeconds(dt);
        }
    }

    private IReadOnlyList<MeshDraw> Drawn => MeshDraws.Current.LastFrame;

    [Fact]
    public void A_ghost_stands_then_fades_and_is_released_in_the_frame_its_fade_passes_one()
    {
        trail.openGhostTrail = true;
        Run(0.125, 2); // the second frame reaches the interval
        var ghost = Assert.Single(Drawn).Material;
        // Switching off now keeps a second ghost from appearing at the next interval, which would
        // break the Assert.Single calls below.
        trail.openGhostTrail = false;
        Assert.Equal(0.6f, ghost.GetFloat("_Opacity"));
        Assert.NotSame(template, ghost);

        Run(0.125, 4); // age 0.5 is not past the life time: no fade yet
        Assert.Same(ghost, Assert.Single(Drawn).Material);
        Assert.Equal(0.6f, ghost.GetFloat("_Opacity"));
        // Age 0.625 is 0.125 past the life time, half of the 0.25 fade, so opacity is 1 - 0.5. The
        // fade does not scale the template's 0.6, which would have given 0.3.
        Run(0.125);
        Assert.Equal(0.5f, Assert.Single(Drawn).Material.GetFloat("_Opacity"));
        Run(0.125); // exactly 1 is not past the end: drawn once more, invisible
        Assert.Equal(0f, Assert.Single(Drawn).Material.GetFloat("_Opacity"));
        Run(0.125);
        Assert.Empty(Drawn);
        // Fading writes to the ghost's own material, so the template keeps its value.
        Assert.Equal(0.6f, template.GetFloat("_Opacity"));
    }

    [Fact]
    public void A_long_frame_makes_one_ghost_and_switching_off_lets_the_live_ones_run_their_course()
    {
        trail.openGhostTrail = true;
        Run(0.5);
        Assert.Single(Drawn);
        // Had the extra 0.25 seconds been carried over, a second ghost would be due by this frame.
        // The count restarts from zero and needs two steps of 0.125.
        Run(0.125); // the time beyond the interval was dropped
        Assert.Single(Drawn);
        Run(0.125);
        Assert.Equal(2, Drawn.Count);

        trail.openGhostTrail = false;
        // The ghosts are now 0.5 and 0.25 old, so neither has begun to fade. The younger needs
        // five more frames to go, and eight are run.
        Run(0.125, 2);
        Assert.Equal(2, Drawn.Count);
        Run(0.125, 8);
        Assert.Empty(Drawn);
    }

    [Fact]
    public void A_ghost_keeps_the_place_and_pose_of_its_snapshot_while_the_model_moves_on()
    {
        trail.openGhostTrail = true;
        model.Transform.Position = new Vector3(5f, 0f, 0f);
        Run(0.25);
        model.Transform.Position = new Vector3(9f, 0f, 0f);
        model.Transform.GetChild(0).LocalPosition = new Vector3(0f, 3f, 0f);
        // This step is shorter than the interval, so the moved model gets no ghost of its own.
        Run(0.05);

        var draw = Assert.Single(Drawn);
        var points = draw.Mesh.vertices.Select(v => draw.Matrix.MultiplyPoint3x4(v)).ToArray();
        Assert.Equal(4, points.Length);
        // The model stood at 5 and the arm 2 further along, which gives 7. Following the live
        // model would give (9, 3, 0).
        Assert.Equal(new Vector3(7f, 0f, 0f), Centre(points));
        Assert.Equal(Mesh.Quad.triangles, draw.Mesh.triangles);
        Assert.Equal((model.Layer, true, true), (draw.Layer, draw.CastShadows, draw.ReceiveShadows));
    }

    [Fact]
    public void A_trail_on_an_object_without_a_skinned_mesh_renderer_brings_one()
    {
        var bare = new SceneObject("bare").AddComponent<AboutVFXGhostTrail>();
        // The trail adds a renderer only where none exists: the model had one before its trail was
        // added.
        Assert.Single(bare.SceneObject!.GetComponents<SkinnedMeshRenderer>());
        // The model's own renderer serves; the snapshot test shows that its pose is the one baked.
        Assert.Single(model.GetComponents<SkinnedMeshRenderer>());
    }

    [Fact]
    public void Without_a_template_or_with_the_trail_off_no_ghost_is_made()
    {
        using var console = new ConsoleCapture();
        Run(0.3, 3);
        Assert.Empty(Drawn);

        trail.ghostMaterial = null;
        trail.openGhostTrail = true;
        // Each frame of 0.3 passes the 0.25 interval and so tries to make a ghost, which gives one
        // error line per frame.
        Run(0.3, 2);

        Assert.Empty(Drawn);
        Assert.Equal(2, console.Lines.Count(l => l.Severity == "error" && l.Text.Contains("no ghostMaterial")));
    }

    private static Vector3 Centre(Vector3[] points) =>
        new(points.Average(p => p.x), points.Average(p => p.y), points.Average(p => p.z));
}

/*
 * Follows a skinned model from its GLB bytes to the corner positions that get drawn. The model is
 * read once into Hero and shared; the pose tests instantiate it through a template, step a
 * headless engine, and compare what the skin bakes or draws with positions worked out by hand. The
 * corner at ArmTip is the usual witness, because it hangs on the arm bone and travels far when
 * that bone turns. PoseRecorder takes the renderer's place to catch poses at draw time, and
 * StepCounter receives clip events.
 */
using Orvek.Engine.Animation;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Models;
using Orvek.Engine.Rendering;
using Orvek.Engine.Templates;
using Orvek.Engine.Testing;
using Orvek.ModelMaker;

namespace Orvek.Engine.Tests.Models;

public sealed class SkinnedModelTests
{
    /// <summary>
    /// Shared by the tests here, so its meshes must not be changed in place; a test that needs
    /// other weights or corners builds its own Mesh.
    /// </summary>
    private static readonly ModelAsset Hero = GltfReader.Read(TestCharacter.Glb(), "hero");

    // The arm bar's far bottom corner: glTF (-1.2, 1.5, 0), mirrored into the engine's space.
    private const int ArmTip = 7;

    [Fact]
    public void A_binary_model_reads_mirrored_into_the_left_handed_space_and_the_gltf_form_with_its_files_reads_the_same()
    {
        Assert.Equal(new[] { "Hips", "Hips/Arm", "Body" }, Hero.Nodes.Select(n => n.Path));
        // Roots holds indices into Nodes: 0 is Hips and 2 is Body, while 1 is the arm, a child of
        // Hips.
        Assert.Equal(new[] { 0, 2 }, Hero.Roots);
        Assert.Equal(new Vector3(0.2f, TestCharacter.ArmHeight, 0), Hero.Nodes[1].LocalPosition);
        var body = Hero.Meshes[0];
        // The mirroring flips x alone: -1.2 in the glTF becomes 1.2, while y and z keep their
        // values.
        Assert.Equal(new Vector3(1.2f, 1.5f, 0), body.vertices[ArmTip]);
        Assert.Equal(0.5f, body.uv[ArmTip].y); // v turned to run up: 1 - 0.5
        Assert.Equal(1, body.boneWeights[ArmTip].boneIndex0);
        // A bind pose undoes the bone's rest placement, so the origin lands at the negated joint
        // position: 0 - 0.2 gives -0.2 in x.
        Assert.Equal(new Vector3(-0.2f, -TestCharacter.ArmHeight, 0), body.bindposes[1].MultiplyPoint3x4(Vector3.zero));
        Assert.Equal(new[] { ("stand", 1f), ("wave", 2f), ("left", 1f), ("right", 1f) }, Hero.Clips.Select(c => (c.Name, c.Length)));
        Assert.Equal("Skin", Assert.Single(Hero.Materials).Name);
        Assert.Equal("png", Assert.Single(Hero.Images).Format);

        // A fresh GUID in the name keeps runs side by side from sharing, and then deleting, one
        // folder.
        var folder = Path.Combine(Path.GetTempPath(), "orvek-gltf-" + Guid.NewGuid().ToString("N"));
        try
        {
            TestCharacter.WriteGltf(folder, "hero");
            // The JSON form names its buffer and picture as separate files, so the reader gets a
            // callback that loads them from the same folder.
            var apart = GltfReader.Read(File.ReadAllBytes(Path.Combine(folder, "hero.gltf")), "hero", f => File.ReadAllBytes(Path.Combine(folder, f)));
            Assert.Equal(body.vertices, apart.Meshes[0].vertices);
            Assert.Equal(Hero.Images[0].EncodedBytes, apart.Images[0].EncodedBytes);

            // Without the callback the outer buffer can't be loaded, and the error has to name the
            // file that is wanting.
            var missing = Assert.Throws<InvalidDataException>(() => GltfReader.Read(File.ReadAllBytes(Path.Combine(folder, "hero.gltf")), "hero"));
            Assert.Contains("hero.bin", missing.Message);
        }
        finally
        {
            Directory.Delete(folder, true);
        }

        // Three ways to be unreadable: no JSON at all, a GLB cut to its first 40 bytes, and
        // well-formed JSON of glTF version 1.0. Each must surface as the same exception type, led
        // by the name given to the reader.
        foreach (var bad in new[] { "not json"u8.ToArray(), TestCharacter.Glb()[..40], "{\"asset\":{\"version\":\"1.0\"}}"u8.ToArray() })
        {
            Assert.StartsWith("model \"broken\"", Assert.Throws<InvalidDataException>(() => GltfReader.Read(bad, "broken")).Message);
        }
    }

    [Fact]
    public void A_template_builds_the_model_below_its_object_merges_children_by_name_and_its_animator_poses_the_skin()
    {
        using var engine = new HeadlessEngine();
        // "Body" is named both here and among the model's nodes. A merge by name leaves one object
        // that carries the collider from the template and the skin from the model; without it
        // there would be two.
        var template = TemplateReader.Read("""
            { "name": "hero", "layer": "Entity", "model": "models/hero.glb",
              "components": [ { "type": "Animator", "fields": { "runtimeAnimatorController": ["wave", "stand"] } } ],
              "children": [ { "name": "Body", "components": [ { "type": "BoxCollider" } ] } ] }
            """, "hero");
        Assert.Equal(new[] { "models/hero.glb" }, template.ModelKeys);

        var hero = template.Instantiate(models: key => key == "models/hero.glb" ? Hero : null);
        var body = hero.Transform.Find("Body")!.SceneObject!;
        Assert.Single(hero.Transform.ChildList, c => c.SceneObject!.Name == "Body");
        Assert.NotNull(body.GetComponent<Orvek.Engine.Physics.BoxCollider>());
        // The layer is written on the template's root alone, yet must reach the objects the model
        // brings in.
        Assert.Equal(Layers.Entity, body.Layer);
        var skin = body.GetComponent<SkinnedMeshRenderer>()!;
        // The order matters: corner weights refer to bones by index, so index 1 has to be the arm.
        Assert.Equal(new[] { "Hips", "Arm" }, skin.bones.Select(b => b!.SceneObject!.Name));

        // Baked before any engine step, the skin still stands in its rest pose, so the tip is
        // where the mesh has it.
        var baked = new Mesh();
        skin.BakeMesh(baked);
        AssertNear(new Vector3(1.2f, 1.5f, 0), baked.vertices[ArmTip]);

        // Half way through "wave" the arm points straight up from its joint.
        for (var i = 0; i < 4; i++) engine.StepSeconds(0.25);
        // Four steps of 0.25 make 1 second of the 2-second clip. The tip sits at (1, -0.1) from
        // the joint at (0.2, 1.6); a quarter turn about z makes that (0.1, 1), which puts it at
        // (0.3, 2.6).
        skin.BakeMesh(baked);
        AssertNear(new Vector3(0.3f, 2.6f, 0), baked.vertices[ArmTip]);
        Assert.Equal(baked.GetTriangles(0), Hero.Meshes[0].GetTriangles(0));

        // The baked mesh lies in the renderer's own space: moving the model moves its matrix, not the numbers.
        hero.Transform.Position = new Vector3(5, 0, 0);
        var moved = new Mesh();
        skin.BakeMesh(moved);
        AssertNear(baked.vertices[ArmTip], moved.vertices[ArmTip]);

        // Normals follow the bones as well, also when a draw posed the mesh before the bake.
        Assert.Equal(1f, moved.normals[ArmTip].z, 3);
        // Replaces the turn left by "wave" with a quarter turn about y, which swings a normal
        // lying along z onto the x axis. The sign is left open by the Abs below.
        skin.bones[1]!.LocalRotation = Quaternion.Euler(0, 90, 0);
        // Posing first stands in for a draw, so the bake that follows must still deliver turned
        // normals when the pose is already worked out.
        skin.Pose();
        skin.BakeMesh(moved);
        Assert.Equal(1f, MathF.Abs(moved.normals[ArmTip].x), 3);
        Assert.Equal(0f, moved.normals[ArmTip].z, 3);
        // Corner 0 does not follow the arm, so its normal keeps pointing along z.
        Assert.Equal(1f, moved.normals[0].z, 3);

        // With no model lookup the template still builds its object, just without a skin.
        var missing = template.Instantiate();
        Assert.Null(missing.GetComponentInChildren<SkinnedMeshRenderer>());
    }

    /// <summary>
    /// DrawnMesh.Version tells whether skinning ran: the same number after a step means the stored
    /// pose was kept, another number means it was worked out again. The tip's position is checked
    /// too, so a kept pose that has gone stale would fail.
    /// </summary>
    [Fact]
    public void A_still_pose_is_kept_and_skinned_again_when_a_bone_or_the_mesh_changes()
    {
        using var engine = new HeadlessEngine();
        var hero = TemplateReader.Read("""{ "name": "hero", "model": "hero" }""", "hero").Instantiate(models: _ => Hero);
        var skin = hero.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var source = Hero.Meshes[0];
        // A copy built from the shared mesh's arrays, because the last step assigns new bone
        // weights.
        var mesh = new Mesh { vertices = source.vertices, uv = source.uv, triangles = source.triangles, boneWeights = source.boneWeights, bindposes = source.bindposes };
        skin.sharedMesh = mesh;
        var arm = hero.Transform.Find("Hips/Arm")!;
        // Asking for the drawn mesh here poses it once, which gives the first, changeless step a
        // version to be compared with.
        var version = skin.DrawnMesh!.Version;

        // (what changes, whether the pose is worked out again (null: either), where the arm's tip is then)
        var steps = new (Action Change, bool? NewPose, Vector3 ArmTip)[]
        {
            (() => { }, false, new Vector3(1.2f, 1.5f, 0)),
            // The whole model moves: the pose in the renderer's own space stays what it was.
            (() => hero.Transform.Position = new Vector3(4.1f, 0, 0), null, new Vector3(1.2f, 1.5f, 0)),
            (() => { }, false, new Vector3(1.2f, 1.5f, 0)),
            (() => arm.LocalRotation = Quaternion.Euler(0, 0, 90), true, new Vector3(0.3f, 2.6f, 0)),
            (() => { }, false, new Vector3(0.3f, 2.6f, 0)),
            // The arm's corners given to the hips: they stand where the mesh has them, whatever the arm does.
            (() => mesh.boneWeights = Enumerable.Repeat(new BoneWeight { weight0 = 1 }, 10).ToArray(), true, new Vector3(1.2f, 1.5f, 0)),
        };
        // The steps build on each other: the arm stays turned through the last one, which is how
        // that step shows the corners no longer follow it.
        for (var i = 0; i < steps.Length; i++)
        {
            var (change, newPose, armTip) = steps[i];
            change();
            engine.Step();
            var posed = skin.DrawnMesh!;
            Assert.True(newPose is null || newPose == (posed.Version != version), $"step {i}");
            // Carried forward so that each step is measured against the one before it, not against
            // the start.
            version = posed.Version;
            AssertNear(armTip, posed.Positions[ArmTip]);
        }
    }

    [Fact]
    public void Corners_alike_in_place_picture_and_bones_are_posed_once_and_the_drawn_triangles_land_where_the_baked_ones_do()
    {
        using var engine = new HeadlessEngine();
        var hero = TemplateReader.Read("""{ "name": "hero", "model": "hero" }""", "hero").Instantiate(models: _ => Hero);
        var skin = hero.GetComponentInChildren<SkinnedMeshRenderer>()!;
        // boneIndex0 is left at its default 0, which is the hips.
        var hips = new BoneWeight { weight0 = 1 };
        var arm = new BoneWeight { boneIndex0 = 1, weight0 = 1 };
        // Corners a to d are the front face, 1.0 wide and 0.2 high; e lies 0.3 behind b and gives
        // the side face its depth.
        var (a, b, c, d, e) = (new Vector3(0.2f, 1.5f, 0), new Vector3(1.2f, 1.5f, 0), new Vector3(1.2f, 1.7f, 0), new Vector3(0.2f, 1.7f, 0), new Vector3(1.2f, 1.5f, 0.3f));
        var (red, blue) = (new Vector2(0.1f, 0.1f), new Vector2(0.6f, 0.1f));
        var (front, side) = (new Vector3(0, 0, -1), new Vector3(1, 0, 0));
        // Two faces of a bar meeting along b-c, each with its own normals; then b again on another
        // picture and b again on another bone, which stay apart.
        var corners = new (Vector3 Position, Vector2 Uv, BoneWeight Bones, Vector3 Normal)[]
        {
            (a, red, arm, front), (b, red, arm, front), (c, red, arm, front), (d, red, arm, front),
            (b, red, arm, side), (c, red, arm, side), (e, red, arm, side),
            (b, blue, arm, side), (b, red, hips, side),
        };
        var mesh = new Mesh
        {
            vertices = corners.Select(x => x.Position).ToArray(),
            uv = corners.Select(x => x.Uv).ToArray(),
            normals = corners.Select(x => x.Normal).ToArray(),
            boneWeights = corners.Select(x => x.Bones).ToArray(),
            bindposes = Hero.Meshes[0].bindposes,
        };
        // The second submesh uses the repeated corners 4 and 5 as well as 7 and 8, so a wrong
        // merge would show in its triangles.
        mesh.SetSubMeshes([[0, 1, 2, 0, 2, 3], [4, 6, 5, 7, 8, 6]]);
        skin.sharedMesh = mesh;
        hero.Transform.Find("Hips/Arm")!.LocalRotation = Quaternion.Euler(0, 0, 90);
        engine.Step();

        var posed = skin.DrawnMesh!;
        // Nine corners go in. Corner 4 matches 1, and 5 matches 2, in all but the normal, so each
        // pair is posed once; 7 differs by picture and 8 by bone. That leaves 9 - 2 = 7.
        Assert.Equal(7, posed.vertexCount);
        var baked = new Mesh();
        skin.BakeMesh(baked);
        Assert.Equal(corners.Length, baked.vertexCount);
        // The bake keeps all nine corners apart with their own normals. The arm turns about z,
        // which leaves a normal's z as it was; rounding takes off the float error.
        Assert.Equal(corners.Select(x => x.Normal.z), baked.normals.Select(n => MathF.Round(n.z, 3)));
        AssertNear(new Vector3(0.3f, 2.6f, 0), baked.vertices[1]);
        AssertNear(new Vector3(1.2f, 1.5f, 0), baked.vertices[8]); // on the hips, where the mesh has it
        for (var s = 0; s < 2; s++)
        {
            // Merging renumbers the corners, so indices can't be compared directly. The k-th index
            // of a submesh is followed on both sides instead, and the place and picture it leads
            // to must agree.
            var (start, count) = posed.SubMeshRange(s);
            var triangles = mesh.GetTriangles(s);
            Assert.Equal(triangles.Length, count);
            for (var k = 0; k < count; k++)
            {
                var drawn = posed.Indices[start + k];
                AssertNear(baked.vertices[triangles[k]], posed.Positions[drawn]);
                Assert.Equal(corners[triangles[k]].Uv, posed.TexCoords[drawn]);
            }
        }
    }

    [Fact]
    public void A_cross_fade_blends_the_two_clips_by_its_progress_then_hands_over_and_clip_events_fire_at_their_times()
    {
        using var engine = new HeadlessEngine();
        // The state "go right" is named differently from its clip "right", so the later name
        // checks tell states from clips. The clip doesn't loop and raises "Step" at 0.25 seconds.
        var template = TemplateReader.Read("""
            { "name": "hero", "model": "hero",
              "components": [ { "type": "Animator", "fields": { "runtimeAnimatorController": {
                  "states": ["left", { "name": "go right", "clip": "right", "speed": 1 }],
                  "clips": { "right": { "loop": false, "events": [ { "time": 0.25, "function": "Step" } ] } } } } },
                { "type": "Orvek.Engine.Tests.Models.SkinnedModelTests+StepCounter" } ] }
            """, "hero");
        var hero = template.Instantiate(models: _ => Hero);
        var animator = hero.GetComponent<Animator>()!;
        var hips = hero.Transform.Find("Hips")!;
        var counter = hero.GetComponent<StepCounter>()!;
        engine.StepSeconds(0.1);
        AssertNear(new Vector3(-1, 0, 0), hips.LocalPosition);

        // The fade lasts 1 second, which the four steps of 0.25 below use up exactly.
        animator.CrossFade("go right", 1f, 0, 0f, 0f);
        Assert.True(animator.IsInTransition(0));
        engine.StepSeconds(0.25);
        Assert.Equal(1, counter.Steps); // the target's events run during the fade
        engine.StepSeconds(0.25);
        // At half the fade the hips lie at -1 + 0.5 * 2 = 0.
        AssertNear(Vector3.zero, hips.LocalPosition); // the midpoint lies between "left" and "right"
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("left"));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("go right"));

        engine.StepSeconds(0.25);
        engine.StepSeconds(0.25);
        // With the fade's full second gone, the target becomes the current state and alone sets
        // the hips.
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("go right"));
        AssertNear(new Vector3(1, 0, 0), hips.LocalPosition);
        Assert.Equal(1, counter.Steps); // a clip that does not loop raises its event once
    }

    [Fact]
    public void A_crowd_posed_on_worker_threads_before_the_cameras_draw_stands_as_each_one_bakes()
    {
        using var engine = new HeadlessEngine();
        var device = new PoseRecorder();
        // Puts the recorder in the renderer's place, so the loop hands it the cameras to draw.
        engine.Loop.Renderer = device;
        var eye = new SceneObject("eye").AddComponent<Camera>();
        eye.orthographic = true;
        // The row runs from x = -60 to 47 * 2.5 - 60 = 57.5, and the view has to hold all of it.
        eye.orthographicSize = 100f;
        eye.Transform!.Position = new Vector3(0, 0, -50);
        eye.cullingMask = 1 << Layers.Default;
        // A second camera sees none of the crowd by its layers; its list draws a few of them.
        var listing = new SceneObject("listing").AddComponent<Camera>();
        listing.cullingMask = 0;
        var list = new RendererDrawList();
        listing.AddDrawList(CameraStage.AfterOpaque, list);
        var template = TemplateReader.Read("""{ "name": "hero", "model": "hero" }""", "hero");
        var crowd = new List<SkinnedMeshRenderer>();
        for (var i = 0; i < 48; i++)
        {
            var hero = template.Instantiate(models: _ => Hero);
            hero.Transform.Position = new Vector3(i * 2.5f - 60f, i % 5, 0);
            // Angles run from 0 to 352.5 degrees, no two alike, so a pose that landed on the wrong
            // skin would be noticed.
            hero.Transform.Find("Hips/Arm")!.LocalRotation = Quaternion.Euler(0, 0, i * 7.5f);
            var skin = hero.GetComponentInChildren<SkinnedMeshRenderer>()!;
            // Odd ones leave the first camera's layer and can be reached through the list alone:
            // 24 by view and 24 by list.
            if (i % 2 == 1)
            {
                skin.SceneObject!.Layer = Layers.Entity;
                list.DrawRenderer(skin, new Material("caster"), 0);
            }

            crowd.Add(skin);
        }

        engine.Step();

        // A skin missed on either route would leave the count short of 48.
        Assert.Equal(48, device.Posed.Count);
        foreach (var skin in crowd)
        {
            var baked = new Mesh();
            skin.BakeMesh(baked);
            var drawn = device.Posed[skin];
            Assert.Equal(baked.vertexCount, drawn.Length);
            for (var v = 0; v < drawn.Length; v++) AssertNear(baked.vertices[v], drawn[v]);
        }
    }

    /// <summary>Copies the pose of each skinned renderer a camera draws, from its view or its lists, as the camera comes to draw.</summary>
    private sealed class PoseRecorder : IRenderer, ISceneRenderer
    {
        public Dictionary<SkinnedMeshRenderer, Vector3[]> Posed { get; } = new();

        public void BeginFrame()
        {
        }

        public void EndFrame()
        {
        }

        public void DrawCamera(Camera camera, CameraView view)
        {
            // Listed renderers are gathered separately, since a camera's view does not have to
            // contain what its lists draw.
            var listed = camera.GetDrawLists(CameraStage.AfterOpaque).SelectMany(l => l.Draws).Select(d => d.Renderer);
            foreach (var skin in view.Renderers.Concat(listed).OfType<SkinnedMeshRenderer>())
            {
                // Copied at once, so the record shows the pose as it stood at the draw and not a
                // later one.
                Posed[skin] = skin.DrawnMesh!.Positions.ToArray();
            }
        }
    }

    /// <summary>
    /// The template above finds this type by its full name, with "+" before the nested part, and
    /// the clip event finds Step by name; renaming either means changing that JSON too.
    /// </summary>
    public sealed class StepCounter : Component
    {
        public int Steps;

        private void Step() => Steps++;
    }

    /// <summary>
    /// Compares by distance, under 0.0001, because turned positions carry float error.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < 1e-4f, $"expected {expected}, got {actual}");
}

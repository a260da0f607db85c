using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvek.Engine.Animation;
using Orvek.Engine.Backend;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Models;
using Orvek.Engine.Rendering;
using Orvek.Engine.Templates;
using Orvek.ModelMaker;
using Raylib_cs;
using EngineColor = Orvek.Engine.Mathematics.Color;
using EngineVector3 = Orvek.Engine.Mathematics.Vector3;

namespace Orvek.Bench.Engine;

/// <summary>
/// One frame of a world scene in the window: 2,000 tile quads on 16 pictures at the map's depth
/// (z 100), 200 skinned characters playing their clip at different times and 20 looping particle
/// effects of about 30 additive billboards each, seen by an orthographic camera that draws into a
/// 1280x720 render texture (the window itself is tiny, so presenting costs little). The baseline
/// draws the same quads through rlgl's batch, the same model through raylib's own loader and
/// animation update, and as many camera-facing quads as the effects hold, additively blended, in
/// the same process (raylib has no particle system, so the baseline draws without simulating).
/// Goal: within 1.3x of the baseline and 0 bytes allocated per steady frame. Run under a display
/// (scripts/with-display.sh).
/// </summary>
[MemoryDiagnoser]
public class WorldFrameBench
{
    private const int Tiles = 2000;
    private const int Characters = 200;
    private const int Pictures = 16;
    private const int Effects = 20;

    private EngineRuntime runtime = null!;
    private DesktopHost host = null!;
    private Raylib_cs.Model model;
    private unsafe ModelAnimation* animations;
    private int animationCount;
    private Texture2D[] pictures = [];
    private RenderTexture2D target;
    private Vector3[] sparks = [];
    private uint[] sparkPictures = [];
    private Camera camera = null!;
    private int frame;

    [GlobalSetup]
    public unsafe void SetUp()
    {
        runtime = new EngineRuntime(new EngineOptions { ConfigFolder = Path.Combine(Path.GetTempPath(), "orvek-bench") });
        host = new DesktopHost(runtime, new DesktopRunOptions { Width = 64, Height = 64 });
        // Unpaced: the window would otherwise sleep each frame to its deadline.
        runtime.Loop.TargetFrameRate = 0;
        host.Window.TargetFrameRate = 0;
        runtime.Context.BindToCurrentThread();
        SynchronizationContext.SetSynchronizationContext(runtime.Context);
        var textures = new ITexture[Pictures];
        for (var i = 0; i < Pictures; i++)
        {
            textures[i] = GpuTextures.Upload(new ImageData(2, 2, [(byte)(i * 16), 80, 160, 255, 255, 255, 255, 255, 0, 0, 0, 255, 40, 200, 90, 255]));
        }

        var eye = new SceneObject("Main Camera") { Tag = SceneObject.MainCameraTag };
        eye.Transform.Position = new EngineVector3(25, -10, -10);
        camera = eye.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 12;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = EngineColor.black;
        camera.targetTexture = new RenderTexture(1280, 720, 24);

        var materials = textures.Select(t => new Orvek.Engine.Rendering.Material("Unlit/Texture") { mainTexture = t }).ToArray();
        for (var i = 0; i < Tiles; i++)
        {
            var tile = new SceneObject("tile " + i);
            tile.Transform.Position = new EngineVector3(i % 50, -(i / 50), 100);
            tile.AddComponent<MeshFilter>().sharedMesh = Orvek.Engine.Rendering.Mesh.Quad;
            tile.AddComponent<MeshRenderer>().sharedMaterial = materials[i % Pictures];
        }

        var hero = GltfReader.Read(TestCharacter.Glb(), "hero");
        var template = TemplateReader.Read("""
            { "name": "hero", "model": "hero", "components": [ { "type": "Animator", "fields": { "runtimeAnimatorController": ["wave"] } } ] }
            """, "hero");
        for (var i = 0; i < Characters; i++)
        {
            var character = template.Instantiate(models: _ => hero);
            character.Transform.Position = new EngineVector3(i % 20 * 2.5f, -(i / 20) * 2.5f, -(i / 20) * 0.8f);
            character.GetComponent<Animator>()!.Play("wave", 0, i / (float)Characters);
        }

        var effects = new Orvek.Engine.Effects.ParticleSystem[Effects];
        for (var i = 0; i < Effects; i++)
        {
            var holder = new SceneObject("effect " + i);
            holder.Transform.Position = new EngineVector3(i % 5 * 10 + 2, -(i / 5) * 10 - 2, -5);
            var fx = holder.AddComponent<Orvek.Engine.Effects.ParticleSystem>();
            fx.startLifetime = 1.5f;
            fx.startSpeed = 2f;
            fx.startSize = 0.4f;
            fx.gravityModifier = 0.2f;
            fx.emission!.rateOverTime = 20f;
            fx.colorOverLifetime = new Orvek.Engine.Effects.ParticleColorOverLifetime
            {
                enabled = true,
                keys = [new() { time = 0, color = EngineColor.white }, new() { time = 1, color = EngineColor.clear }],
            };
            var renderer = holder.AddComponent<Orvek.Engine.Effects.ParticleSystemRenderer>();
            renderer.sharedMaterial = materials[i % Pictures];
            renderer.blendMode = Orvek.Engine.Effects.ParticleBlendMode.Additive;
            fx.Simulate(3f);
            effects[i] = fx;
        }

        // As many billboards for the baseline, where the effects hold them now.
        var buffer = new Orvek.Engine.Effects.Particle[1000];
        sparks = effects.SelectMany(fx =>
        {
            var n = fx.GetParticles(buffer);
            return buffer.Take(n).Select(p => fx.Transform!.TransformPoint(p.position)).Select(p => new Vector3(p.x, p.y, p.z)).ToArray();
        }).ToArray();
        // Each billboard on its effect's picture, as the effects draw theirs.
        sparkPictures = effects.SelectMany((fx, i) => Enumerable.Repeat(((RaylibTexture)textures[i % Pictures]).Texture.Id, fx.GetParticles(buffer))).ToArray();

        // The same model through raylib's own loader, for the baseline.
        var file = Path.Combine(Path.GetTempPath(), "orvek-bench-hero.glb");
        File.WriteAllBytes(file, TestCharacter.Glb());
        model = Raylib.LoadModel(file);
        animations = Raylib.LoadModelAnimations(file, ref animationCount);
        pictures = textures.Select(t => ((RaylibTexture)t).Texture).ToArray();
        target = Raylib.LoadRenderTexture(1280, 720);

        for (var i = 0; i < 10; i++)
        {
            EngineFrame();
            RaylibFrame();
        }
    }

    [GlobalCleanup]
    public unsafe void CleanUp()
    {
        Raylib.UnloadModelAnimations(animations, animationCount);
        Raylib.UnloadModel(model);
        Raylib.UnloadRenderTexture(target);
        host.Dispose();
        runtime.Dispose();
    }

    [Benchmark(Baseline = true)]
    public unsafe void RaylibFrame()
    {
        frame++;
        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.DrawRenderBatchActive();
        // The camera's own view and projection: the world is left-handed, so GL's clip space
        // meets it only in this matrix, which mirrors depth; culling goes off as on the engine's
        // side, since the mirror turns every winding round.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(ScenePainter.ToNative(camera.projectionMatrix * camera.worldToCameraMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        for (var i = 0; i < Tiles; i++)
        {
            float x = i % 50, y = -(i / 50);
            Rlgl.SetTexture(pictures[i % Pictures].Id);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(pictures[i % Pictures].Id);
            Rlgl.Color4ub(255, 255, 255, 255);
            Corner(0, 1, x - 0.5f, y - 0.5f);
            Corner(1, 0, x + 0.5f, y + 0.5f);
            Corner(1, 1, x + 0.5f, y - 0.5f);
            Corner(0, 1, x - 0.5f, y - 0.5f);
            Corner(0, 0, x - 0.5f, y + 0.5f);
            Corner(1, 0, x + 0.5f, y + 0.5f);
            Rlgl.End();
        }

        Rlgl.DrawRenderBatchActive();
        var wave = animations[Math.Min(1, animationCount - 1)];
        for (var i = 0; i < Characters; i++)
        {
            Raylib.UpdateModelAnimation(model, wave, (frame + i * 3) % Math.Max(1, wave.FrameCount));
            Raylib.DrawModel(model, new Vector3(i % 20 * 2.5f, -(i / 20) * 2.5f, -(i / 20) * 0.8f), 1f, Raylib_cs.Color.White);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive);
        for (var i = 0; i < sparks.Length; i++)
        {
            var p = sparks[i];
            var id = sparkPictures[i];
            Rlgl.SetTexture(id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(id);
            Rlgl.Color4ub(255, 255, 255, 128);
            Spark(0, 0, p.X - 0.2f, p.Y + 0.2f, p.Z);
            Spark(0, 1, p.X - 0.2f, p.Y - 0.2f, p.Z);
            Spark(1, 1, p.X + 0.2f, p.Y - 0.2f, p.Z);
            Spark(1, 0, p.X + 0.2f, p.Y + 0.2f, p.Z);
            Rlgl.End();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Raylib.EndTextureMode();
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void EngineFrame() => runtime.Loop.RunFrame();

    /// <summary>Saves what each side drew last as PNG files, to see that both draw the same picture.</summary>
    internal void SavePictures(string folder)
    {
        Directory.CreateDirectory(folder);
        Save(((RaylibTexture)camera.targetTexture!.Native!).Texture, Path.Combine(folder, "engine.png"));
        Save(target.Texture, Path.Combine(folder, "raylib.png"));

        static void Save(Texture2D texture, string path)
        {
            var image = Raylib.LoadImageFromTexture(texture);
            Raylib.ImageFlipVertical(ref image);
            Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
        }
    }

    private static void Spark(float u, float v, float x, float y, float z)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(x, y, z);
    }

    private static void Corner(float u, float v, float x, float y)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(x, y, 100);
    }
}

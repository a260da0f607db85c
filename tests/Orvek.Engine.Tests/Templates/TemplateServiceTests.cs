/*
 * Tests TemplateService against a content source held in memory, with the timing of pictures in
 * the test's hands. A picture's TaskCompletionSource stays open until the test sets its result,
 * and the engine is stepped to let waiting work go on. That makes it possible to look at instances
 * before, during and after the arrival of a texture. The later tests cover the reuse of live
 * templates, and SceneTemplates handing an asset on to the service it was tied to.
 */
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using Orvek.Engine.Templates;
using Orvek.Engine.Testing;
using Orvek.Engine.Tests.Ui;

namespace Orvek.Engine.Tests.Templates;

public sealed class TemplateServiceTests
{
    /// <summary>Templates by name; pictures answer when a test completes them, or fail as undecodable.</summary>
    private sealed class Content : ITemplateContent
    {
        public Dictionary<string, TemplateAsset> Templates { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, TaskCompletionSource<ITexture?>> Pictures { get; } = new(StringComparer.Ordinal);

        public Task<TemplateAsset?> LoadTemplate(string name) => Task.FromResult(Templates.GetValueOrDefault(name));

        /// <summary>
        /// Has three answers: "broken.png" fails, a key in Pictures waits for the test, and any
        /// other key completes at once with null, meaning there is no such picture.
        /// </summary>
        public Task<ITexture?> LoadTexture(string key) => key == "broken.png"
            ? Task.FromException<ITexture?>(new InvalidDataException("not a picture"))
            : Pictures.TryGetValue(key, out var pending) ? pending.Task : Task.FromResult<ITexture?>(null);

        public Task<Orvek.Engine.Models.ModelAsset?> LoadModel(string key) => Task.FromResult<Orvek.Engine.Models.ModelAsset?>(null);
    }

    /// <summary>
    /// Writes a root with one MeshRenderer child per texture, named q0, q1 and so on, so child
    /// index and texture index agree. Names and keys go into the JSON unescaped and must not
    /// contain quotes or backslashes. Without textures the root has an empty children array.
    /// </summary>
    private static TemplateAsset Quads(string name, params string[] textures) => new(name, System.Text.Encoding.UTF8.GetBytes(
        "{\"name\":\"" + name + "\",\"children\":[" + string.Join(",", textures.Select((t, i) =>
            "{\"name\":\"q" + i + "\",\"components\":[{\"type\":\"MeshRenderer\",\"texture\":\"" + t + "\"}]}")) + "]}"));

    /// <summary>
    /// Null means that the material has no texture; a missing child, renderer or material throws
    /// instead, so it cannot pass for an untextured one.
    /// </summary>
    private static ITexture? TextureOf(SceneObject root, int child) =>
        root.Transform.GetChild(child).SceneObject!.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture;

    [Fact]
    public void An_instance_waits_for_its_pictures_one_shown_at_once_takes_them_as_they_arrive_and_an_undecodable_one_leaves_its_material_untextured()
    {
        using var engine = new HeadlessEngine();
        var warnings = new List<string>();
        void OnLog(LogEntry e)
        {
            if (e.Severity == LogSeverity.Warning) warnings.Add(e.Text);
        }

        // The event is static, so the handler is removed in the finally block; left attached it
        // would go on collecting messages from other tests.
        EngineLog.MessageLogged += OnLog;
        try
        {
            var content = new Content();
            var picture = new FakeTexture(2, 2);
            content.Pictures["a.png"] = new TaskCompletionSource<ITexture?>();
            var service = new TemplateService(content);
            var asset = Quads("m", "a.png", "broken.png", "none.png");

            // Three instances of one asset meet the open picture differently: one is shown at
            // once, one is destroyed before the picture arrives, and one is awaited until it is
            // complete.
            var early = service.Instantiate(asset, null);
            var gone = service.Instantiate(asset, null);
            var later = service.InstantiateAsync(asset, null);
            Assert.Null(TextureOf(early, 0));
            Assert.False(later.IsCompleted);
            // Fetched before the object is destroyed, to check afterwards that the late picture
            // did not reach it.
            var goneMaterial = gone.Transform.GetChild(0).SceneObject!.GetComponent<MeshRenderer>()!.sharedMaterial!;
            EngineObject.DestroyImmediate(gone);

            content.Pictures["a.png"].SetResult(picture);
            var model = engine.StepUntil(later);
            // One more frame gives work still waiting for a frame the chance to run before the
            // early instance is looked at.
            engine.Step();
            Assert.Same(picture, TextureOf(early, 0));
            Assert.Null(goneMaterial.mainTexture);

            // Only the first child has a picture. The failed one and the absent one both leave
            // null, and neither keeps the awaited instance from completing.
            Assert.Equal([picture, null, null], new[] { TextureOf(model, 0), TextureOf(model, 1), TextureOf(model, 2) });
            // The picture has arrived by now, so a new instance has it straight away, with no step
            // in between.
            Assert.Same(picture, TextureOf(service.Instantiate(asset, null), 0));
            Assert.Contains("model texture \"broken.png\" not shown: not a picture", warnings);
            Assert.Throws<ArgumentNullException>(() => service.Instantiate(null, null));
        }
        finally
        {
            EngineLog.MessageLogged -= OnLog;
        }
    }

    [Fact]
    public void A_live_template_is_built_once_per_asset_and_again_after_it_was_destroyed()
    {
        using var engine = new HeadlessEngine();
        var content = new Content();
        content.Templates["dot"] = Quads("dot");
        var service = new TemplateService(content);

        var first = engine.StepUntil(service.LoadLive("dot"))!;
        // The live template is kept inactive, so it serves to be copied or switched on and is not
        // seen running in the scene.
        Assert.Equal(("dot", false), (first.Name, first.ActiveSelf));
        Assert.Same(first, engine.StepUntil(service.LoadLive("dot")));

        // The service still knows this object, so it has to notice that it is dead and build
        // another instead of handing it out.
        EngineObject.DestroyImmediate(first);
        var rebuilt = engine.StepUntil(service.LoadLive("dot"))!;
        Assert.NotSame(first, rebuilt);
        Assert.True(EngineObject.IsAlive(rebuilt));

        // Same name and same bytes, but a new asset object. The reuse goes by the asset, so
        // replaced content is not answered with the old tree.
        content.Templates["dot"] = Quads("dot");
        Assert.NotSame(rebuilt, engine.StepUntil(service.LoadLive("dot")));
        Assert.Null(engine.StepUntil(service.LoadLive("none")));
    }

    [Fact]
    public void A_template_from_the_content_brings_its_pictures_to_instances_made_without_resolvers_and_one_from_elsewhere_does_not()
    {
        using var engine = new HeadlessEngine();
        var content = new Content();
        var picture = new FakeTexture(2, 2);
        content.Pictures["a.png"] = new TaskCompletionSource<ITexture?>();
        var service = new TemplateService(content);
        var fromContent = Quads("m", "a.png");
        var plain = Quads("p", "a.png");
        // Ties just this asset to the service. The plain one has the same structure and texture
        // key but no source to ask for the picture.
        SceneTemplates.SetContent(fromContent, service);

        var waiting = SceneTemplates.InstantiateAsync(fromContent);
        var now = SceneTemplates.Instantiate(fromContent);
        var bare = SceneTemplates.Instantiate(plain);
        // The awaited instance holds back for its picture, while the one in now already exists and
        // takes it later.
        Assert.False(waiting.IsCompleted);
        content.Pictures["a.png"].SetResult(picture);
        engine.Step();

        Assert.Same(picture, TextureOf(engine.StepUntil(waiting), 0));
        Assert.Same(picture, TextureOf(now, 0));
        Assert.Null(TextureOf(bare, 0));
        // With no source there is nothing to wait for, so the asynchronous call completes too, and
        // its material stays untextured.
        Assert.Null(TextureOf(engine.StepUntil(SceneTemplates.InstantiateAsync(plain)), 0));
    }
}

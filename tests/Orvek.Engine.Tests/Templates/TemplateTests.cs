/*
 * Tests templates from JSON text to living scene objects. TemplateReader.Read checks the text and
 * gives a template that can be instantiated many times; Instantiate then builds the tree, sets the
 * members and creates the components inside a headless engine. Two large constants, Hero and
 * Sparks, cover most of what can be written, and the tests compare the built objects with them
 * value by value. The refusal tests check the message, which gives the template's name, the JSON
 * path and the reason. SceneTemplates.Of, which keeps the template read from an asset, is covered
 * as well.
 */
using Orvek.Engine.Animation;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Effects;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;
using Orvek.Engine.Templates;
using Orvek.Engine.Testing;
using Orvek.Engine.Tweening;

namespace Orvek.Engine.Tests.Templates;

public sealed class TemplateTests
{
    /// <summary>
    /// A texture with no pixels behind it. The tests only check that this same object ends up in a
    /// material.
    /// </summary>
    private sealed class Picture : ITexture
    {
        public int Width => 2;
        public int Height => 2;
        public bool IsRenderTarget => false;
        public bool IsAlive => true;
    }

    /// <summary>
    /// Writes the same kind of thing in different forms on purpose: scale as one number and as
    /// three, layer by name and by number, colors with and without alpha, and references to the
    /// root, a child and a grandchild. The test below compares against these values, so the two
    /// must change together.
    /// </summary>
    private const string Hero = """
    {
      "name": "hero", "layer": "Entity", "tag": "Player", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
      "components": [
        { "type": "Animator", "fields": { "runtimeAnimatorController": ["stand", "walk"] } },
        { "type": "TemplateProbe", "fields": {
            "count": 7, "speed": 1.5, "label": "hi", "flag": true, "ease": "Linear", "offset": [1, 0, -1],
            "tint": [1, 0.5, 0], "turn": [0, 0, 90], "target": { "ref": "body/weapon" }, "pivot": { "ref": "" },
            "peer": { "ref": "body" }, "slots": [ { "id": 0, "gameObject": { "ref": "body/weapon" } }, null ],
            "numbers": [1, 2], "weights": { "a": 0.5 },
            "material": { "shader": "Projector/Shadow", "color": [0.5, 0.5, 0.5], "floats": { "_Soft": 0.25 }, "colors": { "_Tint": [0, 1, 0] }, "doubleSided": false } } }
      ],
      "children": [
        { "name": "body", "position": [0, 1, 0], "scale": [1, 2, 1],
          "components": [
            { "type": "MeshRenderer", "shader": "Unlit/Color", "color": [1, 0, 0, 0.5], "texture": "pics/a.png" },
            { "type": "TemplateProbe", "enabled": false }
          ],
          "children": [ { "name": "weapon", "active": false, "layer": 10 } ] },
        { "name": "shadow", "components": [ { "type": "MeshRenderer",
            "mesh": { "vertices": [[0,0,0],[1,0,0],[0,1,0]], "uv": [[0,0],[1,0],[0,1]], "triangles": [0, 1, 2] } } ] }
      ]
    }
    """;

    [Fact]
    public void A_template_builds_its_tree_with_every_member_set_before_the_components_are_created()
    {
        using var engine = new HeadlessEngine();
        var picture = new Picture();
        var parent = new SceneObject("parent");
        // Moved away from the origin to tell local from world positions. If the template's [1, 2,
        // 3] were applied as a world position, the local one would come out as (-9, 2, 3).
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = TemplateReader.Read(Hero, "hero");
        // The keys are known from reading alone, before anything is built, so a caller can load
        // the pictures first.
        Assert.Equal(["pics/a.png"], template.TextureKeys);

        // The resolver is asked for a texture by its key, and null stands for a picture that is
        // not there.
        var hero = template.Instantiate(parent.Transform, key => key == "pics/a.png" ? picture : null);

        Assert.Equal(("hero", Layers.Entity, "Player", true), (hero.Name, hero.Layer, hero.Tag, hero.ActiveInHierarchy));
        Assert.Same(parent.Transform, hero.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), hero.Transform.LocalPosition);
        // A single number is applied to all three axes.
        Assert.Equal(new Vector3(2, 2, 2), hero.Transform.LocalScale);
        // Rotations are written as Euler angles in degrees. The comparison is by angle because
        // float rounding makes an exact match of the components unreliable.
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 90, 0), hero.Transform.LocalRotation) < 0.01f);

        var body = hero.Transform.Find("body")!.SceneObject!;
        var weapon = hero.Transform.Find("body/weapon")!.SceneObject!;
        // The layer was written as the number 10, which is Layers.Effect; the root's was written
        // as a name.
        Assert.Equal((false, Layers.Effect), (weapon.ActiveSelf, weapon.Layer));
        Assert.Equal(new Vector3(1, 2, 1), body.Transform.LocalScale);

        var probe = hero.GetComponent<TemplateProbe>()!;
        // The second 7 is what OnCreate saw. Had the component been created before its fields were
        // set, it would have read 0 there.
        Assert.Equal((7, 7, 1.5f, "hi", true, Ease.Linear), (probe.count, probe.countWhenCreated, probe.speed, probe.label, probe.flag, probe.ease));
        // The tint was given as three numbers, and the missing alpha becomes 1.
        Assert.Equal((new Vector3(1, 0, -1), new Color(1, 0.5f, 0, 1)), (probe.offset, probe.tint));
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 0, 90), probe.turn) < 0.01f);
        // The type of the member decides what a reference yields: the object itself here, its
        // transform for pivot, and its component of the member's type for peer.
        Assert.Same(weapon, probe.target);
        // An empty path names the root of the template.
        Assert.Same(hero.Transform, probe.pivot);
        Assert.Same(body.GetComponent<TemplateProbe>(), probe.peer);
        Assert.False(probe.peer!.Enabled);
        Assert.Equal(2, probe.slots!.Length);
        // A reference inside an array element is resolved as well, not just one placed directly in
        // a field.
        Assert.Equal((0, weapon), (probe.slots[0]!.id, probe.slots[0]!.gameObject));
        // A null in the array keeps its place, so the length stays 2.
        Assert.Null(probe.slots[1]);
        Assert.Equal([1, 2], probe.numbers);
        Assert.Equal(0.5f, probe.weights["a"]);
        // A material inside a field is written as an object with its own shader, color and named
        // properties. Here too the three-number colors gain an alpha of 1.
        Assert.Equal(("Projector/Shadow", new Color(0.5f, 0.5f, 0.5f, 1), 0.25f, new Color(0, 1, 0, 1), false),
            (probe.material!.shaderName, probe.material.color, probe.material.GetFloat("_Soft"), probe.material.GetColor("_Tint"), probe.material.DoubleSided));

        var renderer = body.GetComponent<MeshRenderer>()!;
        // The body's renderer names no mesh and gets the built-in quad.
        Assert.Same(Mesh.Quad, renderer.DrawnMesh);
        Assert.Equal(("Unlit/Color", new Color(1, 0, 0, 0.5f)), (renderer.sharedMaterial!.shaderName, renderer.sharedMaterial.color));
        Assert.Same(picture, renderer.sharedMaterial.mainTexture);
        var shadow = hero.Transform.Find("shadow")!.SceneObject!.GetComponent<MeshRenderer>()!;
        // This renderer brings its own mesh of three vertices but names no shader, so it gets the
        // default one.
        Assert.Equal((3, Renderer.DefaultShader), (shadow.DrawnMesh!.vertexCount, shadow.sharedMaterial!.shaderName));
        Assert.Null(shadow.sharedMaterial.mainTexture);

        var animator = hero.GetComponent<Animator>()!;
        // The controller was written as a plain list of state names. Each becomes a state, and the
        // first is the one the animator starts in.
        Assert.True(animator.HasState(0, Animator.StringToHash("walk")));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("stand"));

        // Each instance is its own tree; references point inside it.
        var second = template.Instantiate();
        Assert.Null(second.Transform.Parent);
        // A reference resolved once and stored in the template would point into the first tree
        // here.
        Assert.Same(second.Transform.Find("body/weapon")!.SceneObject, second.GetComponent<TemplateProbe>()!.target);
        // Materials are made per instance, so changing the color of one does not recolor the
        // others. The same holds for the material in the probe's field.
        Assert.NotSame(renderer.sharedMaterial, second.Transform.Find("body")!.SceneObject!.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.NotSame(probe.material, second.GetComponent<TemplateProbe>()!.material);
    }

    /// <summary>
    /// A one-shot burst: no steady emission, 12 particles at time 0, fading and shrinking over
    /// their life. Both curves run from 1 to 0, which makes their value at the middle easy to
    /// check. The renderer's texture and its _Noise property use different keys, so the test can
    /// resolve one and not the other.
    /// </summary>
    private const string Sparks = """
    {
      "name": "sparks",
      "components": [
        { "type": "ParticleSystem", "fields": {
            "duration": 0.5, "loop": false, "playOnAwake": true, "startLifetime": 0.4, "startSpeed": 3, "startSize": 0.25,
            "startColor": [1, 0.8, 0.2], "gravityModifier": 0.5, "simulationSpace": "World", "maxParticles": 64,
            "emission": { "rateOverTime": 0, "bursts": [ { "time": 0, "count": 12 } ] },
            "shape": { "shapeType": "Sphere", "radius": 0.1 },
            "colorOverLifetime": { "enabled": true, "keys": [ { "time": 0, "color": [1, 1, 1, 1] }, { "time": 1, "color": [1, 1, 1, 0] } ] },
            "sizeOverLifetime": { "enabled": true, "keys": [ { "time": 0, "size": 1 }, { "time": 1, "size": 0 } ] } } },
        { "type": "ParticleSystemRenderer", "texture": "fx/spark.png", "color": [1, 1, 1, 0.5],
          "fields": { "blendMode": "Additive", "sortingOrder": 3 },
          "properties": { "floats": { "_Soft": 0.5 }, "colors": { "_Glow": [0, 1, 0] }, "vectors": { "_Wind": [1, 0, 0, 0] },
                          "textures": { "_Noise": "fx/noise.png" } } }
      ]
    }
    """;

    [Fact]
    public void An_effect_is_authored_with_its_modules_and_its_renderers_material_and_plays_once_built()
    {
        using var engine = new HeadlessEngine();
        var picture = new Picture();
        var template = TemplateReader.Read(Sparks, "sparks");
        // Textures under properties are listed too, after the renderer's main one.
        Assert.Equal(["fx/spark.png", "fx/noise.png"], template.TextureKeys);

        // Knows only the spark picture; the noise key gets null.
        var sparks = template.Instantiate(null, key => key == "fx/spark.png" ? picture : null);
        var fx = sparks.GetComponent<ParticleSystem>()!;
        Assert.Equal((false, 0.4f, 3f, 0.25f, 0.5f, ParticleSystemSimulationSpace.World, 64),
            (fx.loop, fx.startLifetime, fx.startSpeed, fx.startSize, fx.gravityModifier, fx.simulationSpace, fx.maxParticles));
        Assert.Equal(new Color(1, 0.8f, 0.2f, 1), fx.startColor);
        Assert.Equal(ParticleShapeType.Sphere, fx.shape!.shapeType);
        // Halfway between alpha 1 at time 0 and alpha 0 at time 1 gives 0.5. The 4 is the number
        // of decimals compared.
        Assert.Equal(0.5f, fx.colorOverLifetime!.Evaluate(0.5f).a, 4);
        Assert.Equal(0.5f, fx.sizeOverLifetime!.Evaluate(0.5f), 4);

        var renderer = sparks.GetComponent<ParticleSystemRenderer>()!;
        var material = renderer.sharedMaterial!;
        // The renderer has fields of its own, while texture, color and properties go into its
        // material. No shader was named, so the material has the default one.
        Assert.Equal((ParticleBlendMode.Additive, 3, Renderer.DefaultShader), (renderer.blendMode, renderer.sortingOrder, material.shaderName));
        Assert.Same(picture, material.mainTexture);
        Assert.Equal(new Color(1, 1, 1, 0.5f), material.color);
        // A color may leave out its alpha and gets 1, whereas a vector is written with all four
        // numbers.
        Assert.Equal((0.5f, new Color(0, 1, 0, 1), new Vector4(1, 0, 0, 0)), (material.GetFloat("_Soft"), material.GetColor("_Glow"), material.GetVector("_Wind")));
        // The property exists although its texture could not be found, so the material still tells
        // which names the template set.
        Assert.True(material.HasProperty("_Noise"));
        Assert.Null(material.GetTexture("_Noise")); // a key the resolver does not know

        // The system plays from its creation because playOnAwake was already set when it was
        // created. Set any later, it would have come too late.
        Assert.True(fx.isEmitting);
        // One frame brings out the burst at time 0. With a steady rate of 0 and room for 64
        // particles, the count is exactly the 12 of the burst.
        engine.Step();
        Assert.Equal(12, fx.particleCount);
    }

    [Fact]
    public void A_cameras_culling_mask_is_written_as_the_names_of_its_layers()
    {
        using var engine = new HeadlessEngine();
        var eye = TemplateReader.Read("""{"name":"eye","components":[{"type":"Camera","fields":{"cullingMask":["SmallMap","Entity"]}}]}""", "eye").Instantiate();
        // Each name contributes the bit of its layer, so the order of the names makes no
        // difference.
        Assert.Equal((1 << Layers.SmallMap) | (1 << Layers.Entity), eye.GetComponent<Camera>()!.cullingMask);
    }

    [Fact]
    public void An_inactive_root_creates_nothing_and_a_failing_member_leaves_nothing_behind()
    {
        using var engine = new HeadlessEngine();
        // The template is read and built in full, with count already 3, but an inactive object
        // does not have its components created yet.
        var sleeping = TemplateReader.Read("""{"name":"s","active":false,"components":[{"type":"TemplateProbe","fields":{"count":3}}]}""", "s").Instantiate();
        Assert.False(sleeping.ActiveSelf);
        // Still the starting value, so OnCreate has not run. Switching the object on runs it, and
        // it then sees the 3 from the template.
        Assert.Equal(-1, sleeping.GetComponent<TemplateProbe>()!.countWhenCreated);
        sleeping.SetActive(true);
        Assert.Equal(3, sleeping.GetComponent<TemplateProbe>()!.countWhenCreated);

        // Taken after the sleeping object was built, as that one is a root too and stays in the
        // scene.
        var before = Scene.RootObjects.Count;
        // Reading accepts -1, a proper whole number; the property's setter refuses it only when
        // the tree is built. The failing component sits on a child, so the root exists by then and
        // has to be cleaned up.
        var bad = TemplateReader.Read("""{"name":"bad","children":[{"name":"c","components":[{"type":"TemplateProbe","fields":{"Guarded":-1}}]}]}""", "bad");
        var error = Assert.Throws<TemplateFormatException>(() => bad.Instantiate());
        // The setter's own message is passed on behind the path of the member. The part in
        // parentheses is added by .NET from the exception's parameter name.
        Assert.Equal("template \"bad\" at $.children[0].components[0].fields.Guarded: no negative counts (Parameter 'value')", error.Message);
        // A root left over from the failed build would make this one higher.
        Assert.Equal(before, Scene.RootObjects.Count);
    }

    [Fact]
    public void An_asset_is_read_once_and_a_bad_asset_fails_each_time()
    {
        using var engine = new HeadlessEngine();
        var asset = new TemplateAsset("a", """{"name":"a"}"""u8.ToArray());
        // The second call returns the template read by the first, so an asset used often is parsed
        // once.
        Assert.Same(SceneTemplates.Of(asset), SceneTemplates.Of(asset));
        Assert.Equal("a", SceneTemplates.Instantiate(asset).Name);
        // The asset takes any bytes; they are first looked at when its template is asked for.
        var broken = new TemplateAsset("b", "{"u8.ToArray());
        Assert.StartsWith("template \"b\" at $: not valid JSON", Assert.Throws<TemplateFormatException>(() => SceneTemplates.Of(broken)).Message);
        // The failure must not leave a half-read template behind for the second call to return.
        Assert.Throws<TemplateFormatException>(() => SceneTemplates.Of(broken));
    }

    [Theory]
    [InlineData("[]", "$: expected an object describing a scene object")]
    [InlineData("""{"layer":0}""", "$.name: expected the object's name as a string")]
    [InlineData("""{"name":"a","colour":1}""", "$.colour: unknown key")]
    [InlineData("""{"name":"a","layer":"Sky"}""", "$.layer: no layer is named \"Sky\"")]
    [InlineData("""{"name":"a","layer":32}""", "$.layer: a layer number is 0 to 31")]
    [InlineData("""{"name":"a","position":[1,2]}""", "$.position: expected an array of 3 numbers")]
    [InlineData("""{"name":"a","scale":"big"}""", "$.scale: expected an array of 3 numbers")]
    [InlineData("""{"name":"a","children":[{"name":"x/y"}]}""", "$.children[0].name: a child needs a name without '/'")]
    [InlineData("""{"name":"a","components":[{"type":"NoSuchThing"}]}""", "$.components[0].type: no component type \"NoSuchThing\"")]
    [InlineData("""{"name":"a","components":[{"type":"Transform"}]}""", "$.components[0].type: every object has its transform already")]
    [InlineData("""{"name":"a","components":[{"type":"System.String"}]}""", "$.components[0].type: no component type")]
    [InlineData("""{"name":"a","components":[{"type":"TemplateProbe","fields":{"nope":1}}]}""", "$.components[0].fields.nope: TemplateProbe has no public settable member \"nope\"")]
    [InlineData("""{"name":"a","components":[{"type":"TemplateProbe","fields":{"count":1.5}}]}""", "$.components[0].fields.count: expected a whole number")]
    [InlineData("""{"name":"a","components":[{"type":"TemplateProbe","fields":{"count":3000000000}}]}""", "$.components[0].fields.count: 3000000000 is out of range")]
    [InlineData("""{"name":"a","components":[{"type":"TemplateProbe","fields":{"count":["Entity","Sky"]}}]}""", "$.components[0].fields.count[1]: expected the name of a layer")]
    [InlineData("""{"name":"a","components":[{"type":"TemplateProbe","fields":{"ease":"Bounce"}}]}""", "$.components[0].fields.ease: expected one of OutQuad")]
    [InlineData("""{"name":"a","components":[{"type":"TemplateProbe","fields":{"offset":null}}]}""", "$.components[0].fields.offset: null for a value of type Vector3")]
    [InlineData("""{"name":"a","components":[{"type":"TemplateProbe","fields":{"target":{"ref":"missing"}}}]}""", "$.components[0].fields.target: no object \"missing\" in this template")]
    [InlineData("""{"name":"a","components":[{"type":"TemplateProbe","fields":{"target":"a"}}]}""", "$.components[0].fields.target: expected {\"ref\": \"path\"}")]
    [InlineData("""{"name":"a","components":[{"type":"TemplateProbe","fields":{"slots":[{"idd":1}]}}]}""", "$.components[0].fields.slots[0].idd: Slot has no public field")]
    [InlineData("""{"name":"a","components":[{"type":"TemplateProbe","mesh":"quad"}]}""", "$.components[0].mesh: unknown key")]
    [InlineData("""{"name":"a","components":[{"type":"MeshRenderer","mesh":"cube"}]}""", "$.components[0].mesh: the only built-in mesh is \"quad\"")]
    [InlineData("""{"name":"a","components":[{"type":"MeshRenderer","mesh":{"vertices":[[0,0,0]],"triangles":[0,0,1]}}]}""", "$.components[0].mesh.triangles: index 1 names no vertex")]
    [InlineData("""{"name":"a","components":[{"type":"MeshRenderer","color":[1,1]}]}""", "$.components[0].color: expected an array of 3 to 4 numbers")]
    [InlineData("""{"name":"a","components":[{"type":"MeshRenderer","texture":""}]}""", "$.components[0].texture: expected a texture key")]
    [InlineData("""{"name":"a","components":[{"type":"ParticleSystemRenderer","mesh":"quad"}]}""", "$.components[0].mesh: unknown key")]
    [InlineData("""{"name":"a","components":[{"type":"MeshRenderer","properties":{"ints":{}}}]}""", "$.components[0].properties.ints: unknown key")]
    [InlineData("""{"name":"a","components":[{"type":"MeshRenderer","properties":{"floats":{"_Fill":"full"}}}]}""", "$.components[0].properties.floats._Fill: expected a number")]
    [InlineData("""{"name":"a","components":[{"type":"MeshRenderer","properties":{"vectors":{"_Center":[1,2]}}}]}""", "$.components[0].properties.vectors._Center: expected an array of 4 numbers")]
    [InlineData("""{"name":"a","components":[{"type":"ParticleSystem","fields":{"emission":{"bursts":[{"time":0,"amount":3}]}}}]}""", "$.components[0].fields.emission.bursts[0].amount: ParticleBurst has no public field")]
    [InlineData("""{"name":"a","components":[{"type":"ParticleSystem","fields":{"simulationSpace":"Screen"}}]}""", "$.components[0].fields.simulationSpace: expected one of Local, World")]
    [InlineData("""{"name":"a","components":[{"type":"TemplateProbe","fields":{"material":{"texture":"a.png"}}}]}""", "$.components[0].fields.material.texture: a material takes")]
    [InlineData("""{"name":"a","components":[{"type":"ScreenEffectVolume","fields":{"sharedProfile":[]}}]}""", "$.components[0].fields.sharedProfile: expected a profile")]
    [InlineData("""{"name":"a","components":[{"type":"ScreenEffectVolume","fields":{"sharedProfile":{"settings":[{"type":"NoSuchEffect"}]}}}]}""", "$.components[0].fields.sharedProfile.settings[0].type: no screen-effect settings class \"NoSuchEffect\"")]
    [InlineData("""{"name":"a","components":[{"type":"ScreenEffectVolume","fields":{"sharedProfile":{"settings":[{"type":"ProbeEffect","fields":{"strength":0.5}}]}}}]}""", "$.components[0].fields.sharedProfile.settings[0].fields.strength: expected an object: {\"value\"")]
    [InlineData("""{"name":"a","components":[{"type":"ScreenEffectVolume","fields":{"sharedProfile":{"settings":[{"type":"ProbeEffect","fields":{"strength":{"weight":1}}}]}}}]}""", "$.components[0].fields.sharedProfile.settings[0].fields.strength.weight: a parameter takes")]
    [InlineData("""{"name":"a","components":[{"type":"ScreenEffectVolume","fields":{"sharedProfile":{"settings":[{"type":"ProbeEffect"},{"type":"ProbeEffect"}]}}}]}""", "$.components[0].fields.sharedProfile.settings: the profile holds ProbeEffect twice")]
    [InlineData("""{"name":"a","components":[{"type":"ScreenEffectVolume","fields":{"sharedProfile":{"priority":1}}}]}""", "$.components[0].fields.sharedProfile.priority: a profile takes")]
    public void A_bad_template_is_refused_with_where_and_why(string json, string expected)
    {
        // Only Read is called and no engine is made, so these mistakes are found before anything
        // is built, even unknown component types and references to missing objects. Some rows sit
        // just past a limit: layer 32 where 31 is the last, 3000000000 where an int ends at
        // 2147483647, and triangle index 1 in a mesh whose single vertex is index 0.
        var error = Assert.Throws<TemplateFormatException>(() => TemplateReader.Read(json, "t"));
        // The expected text is compared as a prefix that begins with the JSON path. Rows may
        // therefore stop early, for instance before the full list of values an enum accepts, but
        // the path must match exactly.
        Assert.StartsWith("template \"t\" at " + expected, error.Message);
    }

    [Fact]
    public void A_volume_gets_a_profile_of_its_own_per_instance_with_the_settings_defaults_kept_where_none_is_given()
    {
        using var engine = new HeadlessEngine();
        // The settings class is given by its full name here, while the refusal rows above use the
        // short name; both are understood. Each parameter leaves out a different part: enabled
        // gives value and overrideState, strength only overrideState, and tint only value.
        var template = TemplateReader.Read("""
            {"name":"fx","components":[{"type":"ScreenEffectVolume","fields":{"sharedProfile":{"name":"Global","settings":[
              {"type":"Orvek.Engine.Tests.Rendering.ProbeEffect","active":false,"fields":{
                "enabled":{"value":true,"overrideState":true},"strength":{"overrideState":true},"tint":{"value":[0,0,1]}}}]}}}]}
            """, "fx");
        // Both profiles come from one template, to show below that nothing is shared between them.
        var first = template.Instantiate().GetComponent<ScreenEffectVolume>()!.sharedProfile!;
        var second = template.Instantiate().GetComponent<ScreenEffectVolume>()!.sharedProfile!;

        var probe = Assert.IsType<Orvek.Engine.Tests.Rendering.ProbeEffect>(Assert.Single(first.settings));
        Assert.Equal(("Global", false, true, true), (first.name, probe.active, probe.enabled.value, probe.enabled.overrideState));
        // No value was given for strength, so it keeps the 0.25 that the settings class starts
        // with, and only its override is switched on.
        Assert.Equal((0.25f, true), (probe.strength.value, probe.strength.overrideState));
        // Giving a value does not switch the override on; that has to be written separately.
        Assert.Equal((Color.blue, false), (probe.tint.value, probe.tint.overrideState));
        Assert.NotSame(first, second);
        // Different profiles alone would not prove much if they held the same parameter objects,
        // so these are compared too. Single also requires that ProbeEffect has exactly one float
        // parameter.
        Assert.NotSame(probe.strength, second.settings[0].Parameters().OfType<EffectFloat>().Single());
    }

    [Fact]
    public void A_reference_may_point_ahead_and_siblings_of_one_name_resolve_to_the_first()
    {
        using var engine = new HeadlessEngine();
        // The root's component refers to a child that comes later in the text, so references can
        // be resolved only once the whole tree is known. The two children share a name and differ
        // in their tag.
        var made = TemplateReader.Read("""
            {"name":"r","components":[{"type":"TemplateProbe","fields":{"target":{"ref":"twin"}}}],
             "children":[{"name":"twin","tag":"first"},{"name":"twin","tag":"second"}]}
            """, "r").Instantiate();
        // The tag tells which twin was found: the first in the order they are written.
        Assert.Equal("first", made.GetComponent<TemplateProbe>()!.target!.Tag);
        // A repeated name is allowed, and the second twin is built even though a path cannot reach
        // it.
        Assert.Equal(2, made.Transform.ChildCount);
    }

    [Fact]
    public void Nesting_beyond_the_limit_is_refused()
    {
        // Sixty nested objects with a leaf inside make 61 levels, well past the limit of 48. Each
        // opening piece needs its closing "]}", or the text would be refused as invalid JSON and
        // the test would not reach the depth check.
        var json = string.Concat(Enumerable.Repeat("""{"name":"n","children":[""", 60)) + """{"name":"leaf"}""" + string.Concat(Enumerable.Repeat("]}", 60));
        // The limit is applied while reading, before any object is built.
        Assert.Contains("nested deeper than 48 levels", Assert.Throws<TemplateFormatException>(() => TemplateReader.Read(json, "deep")).Message);
    }
}

/*
 * Checks how Material stores and copies its properties, when a renderer works on a shared material
 * or its own, and how temporary render textures are pooled. The material tests compare values and
 * references only, so they use a FakeTexture and need no graphics device. The renderer test needs
 * a running HeadlessEngine because its renderers sit on scene objects. The pool is reached through
 * static calls, so its test gives back what it took.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;
using Orvek.Engine.Testing;

namespace Orvek.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    /// <summary>
    /// Holds a size and no pixels. Tests use it for its identity, to see whether two materials
    /// refer to the same picture.
    /// </summary>
    private sealed class FakeTexture(int width, int height) : ITexture
    {
        public int Width => width;

        public int Height => height;

        public bool IsRenderTarget => false;

        public bool IsAlive => true;
    }

    [Fact]
    public void A_copy_starts_with_every_property_and_then_goes_its_own_way()
    {
        var picture = new FakeTexture(4, 4);
        var original = new Material("Custom/ScreenGlare") { mainTexture = picture, color = Color.red };
        original.SetFloat("_Fill", 0.25f);
        original.SetVector("_Center", new Vector4(0.5f, 0.45f, 0, 0));
        // A property set to null still counts as set, and the copy must report it through
        // HasProperty just as the original would.
        original.SetTexture("_NoiseTex", null);

        var copy = new Material(original);
        copy.SetFloat("_Fill", 0.75f);
        copy.color = Color.blue;
        copy.mainTexture = null;
        // Set on the copy alone; the original must not gain the property, which would happen if
        // both shared one property table.
        copy.SetFloat("_Power", 1f);

        Assert.Equal("Custom/ScreenGlare", copy.shaderName);
        Assert.Equal(new Vector4(0.5f, 0.45f, 0, 0), copy.GetVector("_Center"));
        Assert.True(copy.HasProperty("_NoiseTex"));
        Assert.Equal(0.25f, original.GetFloat("_Fill"));
        Assert.Equal(Color.red, original.color);
        Assert.Same(picture, original.GetTexture("_MainTex"));
        Assert.False(original.HasProperty("_Power"));
        Assert.Null(copy.mainTexture);
    }

    [Fact]
    public void Unset_properties_read_as_zero_except_the_tint_which_reads_white()
    {
        var material = new Material("Unlit/Texture");
        Assert.False(material.HasProperty("_Fill"));
        Assert.Equal(0f, material.GetFloat("_Fill"));
        Assert.Equal(Color.clear, material.GetColor("_TintColor"));
        Assert.Null(material.mainTexture);
        // The white is supplied on reading and not stored: HasProperty is asked afterwards and
        // must still say that _Color is unset.
        Assert.Equal(Color.white, material.color);
        Assert.False(material.HasProperty("_Color"));
    }

    [Fact]
    public void A_renderer_copies_its_shared_material_on_the_first_read_of_its_own_and_keeps_that_copy()
    {
        using var engine = new HeadlessEngine();
        var shared = new Material("Unlit/Texture") { color = Color.gray };
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // This first read makes the copy and also installs it, so from here on sharedMaterial of
        // the same renderer returns the copy too. The other renderer keeps the shared one.
        var own = a.material;
        own.color = Color.red;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal(Color.gray, shared.color);
        Assert.Same(shared, b.sharedMaterial);

        // Assigning a shared material again ends the copy; assigning an own one is used as it is.
        a.sharedMaterial = shared;
        // The former copy with its red tint is dropped, not kept for later reads.
        Assert.NotSame(own, a.material);
        var given = new Material("Unlit/Color");
        b.material = given;
        Assert.Same(given, b.material);

        // A renderer without a material gets a fresh default one.
        var bare = new SceneObject("bare").AddComponent<MeshRenderer>();
        // Reading material must not return null even when nothing was assigned, so callers can set
        // properties right away.
        Assert.Equal(Renderer.DefaultShader, bare.material.shaderName);
    }

    [Fact]
    public void Temporary_render_textures_are_reused_by_size_depth_and_format_once_given_back()
    {
        var first = RenderTexture.GetTemporary(1280, 720, 2);
        RenderTexture.ReleaseTemporary(first);
        RenderTexture.ReleaseTemporary(first); // a second release must not hand it out twice

        // Asked for while first lies free in the pool, so only the format keeps first from being
        // handed out here.
        var packed = RenderTexture.GetTemporary(1280, 720, 2, RenderTextureFormat.ARGB2101010); // same size, other format
        var again = RenderTexture.GetTemporary(1280, 720, 2);
        // The pool held a single match and the request before took it, so this one must be a
        // different texture.
        var other = RenderTexture.GetTemporary(1280, 720, 2);
        var smaller = RenderTexture.GetTemporary(568, 320, 2);

        Assert.Same(first, again);
        Assert.NotSame(first, other);
        Assert.Equal((568, 320), (smaller.width, smaller.height));
        Assert.NotSame(first, packed);
        Assert.Equal(RenderTextureFormat.ARGB2101010, packed.format);
        var stranger = new RenderTexture(1280, 720, 2);
        RenderTexture.ReleaseTemporary(stranger); // not from the pool: ignored
        // Both pooled textures of this kind are in use now. Had the pool accepted stranger, this
        // request would return it.
        var next = RenderTexture.GetTemporary(1280, 720, 2);
        Assert.NotSame(stranger, next);
        // The pool is static and carries over to later tests, so everything taken from it goes
        // back.
        RenderTexture.ReleaseTemporary(next);
        RenderTexture.ReleaseTemporary(again);
        RenderTexture.ReleaseTemporary(other);
        RenderTexture.ReleaseTemporary(smaller);
        RenderTexture.ReleaseTemporary(packed);
    }
}

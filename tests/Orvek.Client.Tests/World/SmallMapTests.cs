/*
 * Steps the minimap frame by frame on a MapBed, which supplies dot templates by name and pictures
 * by path, and records the picture requests and errors. Pictures are ready, held back by a
 * TaskCompletionSource, or missing, so a test chooses when the map learns its scale. Most checks
 * rest on that scale: a 100 × 80 map on a 400 × 320 picture gives 4 picture units per world unit,
 * with y running downwards as negative values. NewRig has to run a frame before its map is used,
 * and what Add asks for is checked after a further frame.
 */
using Orvek.Client.World;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;

namespace Orvek.Client.Tests.World;

/// <summary>
/// The tests touch static state such as SmallMap.instance and Time.TimeScale; xUnit runs classes of
/// the same collection one after another, which keeps them from disturbing each other.
/// </summary>
[Collection("Engine")]
public sealed class SmallMapTests : IDisposable
{
    /// <summary>
    /// ChangeMap is given just the picture's name, "m1"; this is the path under which the request
    /// then reaches the bed.
    /// </summary>
    private const string M1 = "Assets/AssetsPackage/map/InApkSmallMap/m1.jpg";

    private readonly MapBed bed = new();

    public SmallMapTests()
    {
        // The dots are clones of these templates. A template is inactive, so a dot that turns out
        // active was switched on by the minimap.
        foreach (var name in new[] { "smallmap_bai", "smallmap_huang", "smallmap_lv", "smallmap_hong" })
        {
            var template = new SceneObject(name);
            template.SetActive(false);
            bed.Templates[name] = template;
        }
    }

    public void Dispose() => bed.Dispose();

    /// <summary>A rig like the content's: the picture quad "SmallMap", a camera, and the minimap, started by one frame.</summary>
    private SmallMap NewRig()
    {
        var rig = new SceneObject("SmallMapRig");
        var quad = MapBed.NewQuad("SmallMap", null);
        // Passing false keeps the quad's local values as they are instead of preserving its world
        // position.
        quad.Transform.SetParent(rig.Transform, false);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.SceneObject!.Transform.SetParent(rig.Transform, false);
        var map = rig.AddComponent<SmallMap>();
        // Without this frame the map would be returned before its start-up, and tests that read
        // its texture and camera right away would find them unset.
        bed.Engine.Step();
        return map;
    }

    /// <summary>
    /// First throws when the target has no entry, so a dot that is missing fails the test at this
    /// point.
    /// </summary>
    private static SceneObject DotOf(SmallMap map, SceneObject target) =>
        map.updateList.First(d => d.target == target).dotObj!;

    [Fact]
    public void The_rig_moves_out_of_the_world_and_its_camera_draws_into_the_minimap_texture()
    {
        var map = NewRig();
        Assert.Same(map, SmallMap.instance);
        Assert.Equal(new Vector3(-9999f, -9999f, -9999f), map.Transform!.Position);
        var texture = map.renderTexture!;
        Assert.Equal((568, 320, 2, RenderTextureFormat.ARGB2101010), (texture.width, texture.height, texture.depth, texture.format));
        Assert.Same(texture, map.smallCamera!.targetTexture);
        Assert.Same(texture, map.nTexture!.nativeTexture);

        SceneObject.Destroy(map.SceneObject);
        bed.Engine.Step();
        Assert.Empty(map.updateList);
        // Asking for a temporary texture of the same size, depth and format yields the same
        // instance, which shows that the destroyed minimap had returned it.
        Assert.Same(texture, RenderTexture.GetTemporary(568, 320, 2, RenderTextureFormat.ARGB2101010));
    }

    [Fact]
    public void A_minimap_destroyed_by_a_script_and_then_by_the_engine_gives_its_texture_back_once()
    {
        var first = NewRig();
        var texture = first.renderTexture!;
        first.OnDestroy(); // as a script may call it, before the rig itself goes
        Assert.Null(first.smallCamera!.targetTexture);

        // The second rig now owns the texture that the first one returned.
        var second = NewRig();
        Assert.Same(texture, second.renderTexture);
        SceneObject.Destroy(first.SceneObject);
        bed.Engine.Step();

        var third = NewRig();
        // Destroying the first rig runs its OnDestroy again. Were the texture returned a second
        // time, the third rig would be handed it while the second still draws into it.
        Assert.NotSame(texture, third.renderTexture);
        Assert.Same(texture, second.smallCamera!.targetTexture);
    }

    [Fact]
    public void Dots_follow_their_entities_scaled_to_the_picture_and_the_camera_centres_on_type_zero()
    {
        bed.Pictures[M1] = new FakeTexture(400, 320);
        var map = NewRig();
        var changed = 0;
        map.ChangeMapCallback = () => changed++;
        map.ChangeMap(100, 80, "m1");
        bed.Engine.Step();
        Assert.Equal(1, changed);
        Assert.Same(bed.Pictures[M1], map.maxTexture!.nativeTexture);
        // The quad is centred on the picture: half of 400 to the right and half of 320 down.
        Assert.Equal(new Vector3(200f, -160f, 0f), map.MapObj!.Transform.LocalPosition);
        Assert.Equal(new Vector3(400f, 320f, 1f), map.MapObj.Transform.LocalScale);

        var hero = new SceneObject("hero");
        hero.Transform.Position = new Vector3(25.5f, -40.5f, 0f);
        var other = new SceneObject("other");
        other.Transform.Position = new Vector3(50f, -20f, 0f);
        // Type 0 is the entity the camera follows; type 7 gets the "smallmap_hong" dot.
        map.Add(0, hero);
        map.Add(7, other);
        // The followed dot first moves at its first blink, half a second of real time after start-up.
        bed.Engine.StepSeconds(0.5);

        // 25.5 × 4 = 102 and -40.5 × 4 = -162; the camera takes the followed entity's place on the
        // picture at its own depth of -20.
        Assert.Equal(new Vector3(102f, -162f, -20f), map.smallCamera!.Transform!.LocalPosition);
        var heroDot = DotOf(map, hero);
        // Depth is left out of this comparison because blinking flips it between 10 and -10.
        Assert.Equal(new Vector2(102f, -162f), new Vector2(heroDot.Transform.LocalPosition.x, heroDot.Transform.LocalPosition.y));
        Assert.Equal("smallmap_bai(Clone)", heroDot.Name);
        var otherDot = DotOf(map, other);
        Assert.Equal("smallmap_hong(Clone)", otherDot.Name);
        // 50 × 4 = 200 and -20 × 4 = -80, at the fixed depth of a dot that does not blink.
        Assert.Equal(new Vector3(200f, -80f, -5f), otherDot.Transform.LocalPosition);
        Assert.Same(map.Transform, otherDot.Transform.Parent);
        Assert.True(otherDot.ActiveSelf);
    }

    [Fact]
    public void A_camera_that_sees_only_the_rigs_layer_sees_every_dot_whatever_layer_its_template_names()
    {
        // Dot templates as content writes them when they name no layer: on "Default", one with a part below it.
        foreach (var name in bed.Templates.Keys.ToList())
        {
            // Replaces the constructor's bare templates with quads, which have something to draw,
            // and gives each a child so that the layer must reach below the dot's root.
            var template = MapBed.NewQuad(name, null);
            MapBed.NewQuad("ring", null).Transform.SetParent(template.Transform, false);
            template.SetActive(false);
            bed.Templates[name] = template;
        }

        bed.Pictures[M1] = new FakeTexture(400, 320);
        var map = NewRig();
        map.SceneObject!.Layer = Layers.SmallMap;
        map.MapObj!.Layer = Layers.SmallMap;
        // The mask holds a single layer bit, so a dot left on its template's layer would be
        // missing from the collected renderers.
        map.smallCamera!.cullingMask = 1 << Layers.SmallMap;
        map.smallCamera.orthographicSize = 100;
        map.ChangeMap(100, 80, "m1");
        var hero = new SceneObject("hero") { Layer = Layers.Entity };
        hero.Transform.Position = new Vector3(25.5f, -40.5f, 0f);
        var other = new SceneObject("other") { Layer = Layers.Entity };
        // On the picture this is (120, -160), close to the hero at (102, -162), where the camera
        // is centred, so both dots lie well within the view.
        other.Transform.Position = new Vector3(30f, -40f, 0f);
        map.Add(0, hero);
        map.Add(2, other);
        bed.Engine.StepSeconds(0.5);

        var seen = bed.Engine.Runtime.Rendering.Collect(map.smallCamera).Renderers.Select(r => r.SceneObject!).ToList();
        foreach (var dot in new[] { DotOf(map, hero), DotOf(map, other) })
        {
            Assert.Contains(dot, seen);
            Assert.Contains(dot.Transform.GetChild(0).SceneObject!, seen);
        }

        Assert.Contains(map.MapObj, seen);
        // The picture quad, two dots and their two rings make 1 + 2 + 2 = 5, so nothing else is
        // drawn.
        Assert.Equal(5, seen.Count);
    }

    [Fact]
    public void The_followed_dot_blinks_on_real_time_also_when_game_time_stands_still()
    {
        bed.Pictures[M1] = new FakeTexture(400, 320);
        var map = NewRig();
        map.ChangeMap(100, 80, "m1");
        var hero = new SceneObject("hero");
        map.Add(0, hero);
        // The time scale is static, hence the finally block: left at zero it would freeze game
        // time for the tests that follow.
        Time.TimeScale = 0f;
        try
        {
            bed.Engine.StepSeconds(0.5);
            var depths = new List<float>();
            // Six samples a quarter second apart form five neighbouring pairs. With a flip every
            // half second, three pairs differ, as in 10, -10, -10, 10, 10, -10.
            for (var i = 0; i < 6; i++)
            {
                bed.Engine.StepSeconds(0.25);
                depths.Add(DotOf(map, hero).Transform.LocalPosition.z);
            }

            // Every other quarter second the depth flips between 10 and -10.
            Assert.Equal(3, depths.Zip(depths.Skip(1)).Count(p => p.First != p.Second));
            Assert.All(depths, z => Assert.Contains(z, new[] { 10f, -10f }));
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void A_picture_is_loaded_once_per_map_and_a_cached_one_applies_before_the_call_returns()
    {
        var pending = new TaskCompletionSource<ITexture?>();
        bed.PendingPictures[M1] = pending;
        var map = NewRig();
        var changed = 0;
        map.ChangeMapCallback = () => changed++;

        map.ChangeMap(100, 80, "m1");
        // This call comes while the first load is still running: it makes no second request, and
        // its size of 50 × 40 is not taken over.
        map.ChangeMap(50, 40, "m1");
        pending.SetResult(new FakeTexture(400, 320));
        bed.Engine.Step();
        Assert.Single(bed.PictureRequests);
        Assert.Equal((1, 100, 80), (changed, map.mapMaxX, map.mapMaxY));

        // No frame is stepped before the check, so the size and the callback must come from within
        // the call itself.
        map.ChangeMap(60, 30, "m1");
        Assert.Equal((2, 60, 30), (changed, map.mapMaxX, map.mapMaxY));
    }

    [Fact]
    public void A_missing_picture_is_reported_once_and_never_asked_again_and_the_old_one_stays()
    {
        bed.Pictures[M1] = new FakeTexture(400, 320);
        var map = NewRig();
        map.ChangeMap(100, 80, "m1");
        map.ChangeMap(10, 10, "gone");
        bed.Engine.Step();
        // The failure is remembered, so the repeat adds neither a request nor an error; the two
        // requests counted below are m1 and the first "gone".
        map.ChangeMap(10, 10, "gone");
        bed.Engine.Step();

        Assert.Equal(["小地图资源加载失败: Assets/AssetsPackage/map/InApkSmallMap/gone.jpg"], bed.Errors);
        Assert.Equal(2, bed.PictureRequests.Count);
        Assert.Same(bed.Pictures[M1], map.maxTexture!.nativeTexture);
    }

    [Fact]
    public void A_gone_entity_hides_its_dot_which_the_next_add_of_its_type_reuses()
    {
        bed.Pictures[M1] = new FakeTexture(400, 320);
        var map = NewRig();
        map.ChangeMap(100, 80, "m1");
        var first = new SceneObject("first");
        map.Add(2, first);
        bed.Engine.Step();
        var dot = DotOf(map, first);

        SceneObject.Destroy(first);
        // The destruction and the minimap's noticing of it may fall in different frames, so two
        // are run.
        bed.Engine.Step(2);
        Assert.False(dot.ActiveSelf);
        Assert.Empty(map.updateList);

        var second = new SceneObject("second");
        map.Add(2, second);
        bed.Engine.Step();
        // The hidden dot is switched on again instead of a new one being cloned, so the list for
        // type 2 still holds one dot.
        Assert.Same(dot, DotOf(map, second));
        Assert.True(dot.ActiveSelf);
        Assert.Single(map.dotDic[2]);

        // Clearing empties the update list and hides the dots; the dot object itself can still be
        // read afterwards.
        map.ClearAll();
        bed.Engine.Step();
        Assert.Empty(map.updateList);
        Assert.False(dot.ActiveSelf);
    }

    [Fact]
    public void Dots_added_before_a_picture_wait_for_it_and_a_missing_template_makes_no_dot()
    {
        var pending = new TaskCompletionSource<ITexture?>();
        bed.PendingPictures[M1] = pending;
        var map = NewRig();
        map.ChangeMap(100, 80, "m1");
        var hero = new SceneObject("hero");
        hero.Transform.Position = new Vector3(50f, -40f, 0f);
        map.Add(1, hero);
        bed.Engine.Step(2);
        // The dot exists already but stays at zero, since its place depends on the size of a
        // picture that has not arrived.
        Assert.Equal(Vector3.zero, DotOf(map, hero).Transform.LocalPosition);

        pending.SetResult(new FakeTexture(400, 320));
        bed.Engine.Step(2);
        Assert.Equal(new Vector3(200f, -160f, -5f), DotOf(map, hero).Transform.LocalPosition);

        bed.Templates.Clear();
        map.Add(3, new SceneObject("enemy"));
        bed.Engine.Step();
        // The one entry is the hero's; the enemy, for want of a template, leaves an error and no
        // entry.
        Assert.Single(map.updateList);
        Assert.Single(bed.Errors);
    }
}

/*
 * Checks the awaited, key-based Show and Update of AddModelToUI, from loading a body and its
 * pieces to hiding and reusing its studio. Each test creates a ModelBed, enters its main thread,
 * and lets bed.Await or StepUntil run the engine until the work is done. The tests then look at
 * the studio in the display's pool: the body under ModelRoot, and the pieces in its equip and hand
 * slots.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Ui;

namespace Orvek.Client.Tests.Ui;

[Collection("Engine")]
public sealed class AddModelToUIShowTests
{
    [Fact]
    public async Task A_keyed_show_assembles_body_and_pieces_keeps_the_body_hidden_for_its_pause_then_completes_with_the_uid()
    {
        await using var bed = await ModelBed.CreateAsync();
        using var onMain = bed.OnMainThread();
        var display = new AddModelToUI();
        var loader = new UiContentLoader();
        var show = display.Show(loader, "hero", "sword", "shield", 0.5f, 1, 2, 3);
        // Stops in the middle of the show, once the body and the texture exist but before the
        // pause has ended.
        bed.StepUntil(() => display.poolList.Count == 1 && display.poolList[0].ModelObj != null && loader.texture != null);
        var studio = display.poolList[0];
        var body = studio.ModelObj!;
        Assert.False(show.IsCompleted);
        Assert.False(body.ActiveSelf);
        // The container is not handed out while the body is still hidden.
        Assert.Null(display.GetModelContainer(studio.uid));

        Assert.Equal(2, bed.Await(show));
        Assert.True(body.ActiveInHierarchy);
        Assert.Equal(("hero", new Vector3(0.5f, 0.5f, 0.5f), Vector3.zero), (body.Name, body.Transform.LocalScale, body.Transform.LocalPosition));
        // The offset goes to the model root and the scale to the body, whose own position stays
        // zero.
        Assert.Equal(new Vector3(1, 2, 3), studio.ModelRoot.LocalPosition);
        Assert.Equal(["sword"], ModelBed.Pieces(body, "equip"));
        Assert.Equal(["shield"], ModelBed.Pieces(body, "hand"));
        Assert.Same(body.GetComponent<GameObjectContainer>(), display.GetModelContainer(2));
        Assert.Same(studio.ModelRoot, display.GetModel(2));
        Assert.Same(studio.renderTexture, loader.texture!.nativeTexture);

        // Same body and equipment, another hand: only the hand is replaced; the scale stays, the place moves.
        var sword = body.Transform.Find("equip")!.GetChild(0).SceneObject;
        // The scale of 3 has no effect because the body is kept; the zero offset still moves the
        // root from (1, 2, 3).
        Assert.Equal(2, bed.Await(display.Update(2, "hero", "sword", "ring", 3, 0, 0, 0)));
        Assert.Same(body, studio.ModelObj);
        Assert.Same(sword, body.Transform.Find("equip")!.GetChild(0).SceneObject);
        Assert.Equal(["ring"], ModelBed.Pieces(body, "hand"));
        Assert.Equal((new Vector3(0.5f, 0.5f, 0.5f), Vector3.zero), (body.Transform.LocalScale, studio.ModelRoot.LocalPosition));

        display.SetModleScale(2, 1, 2, 3);
        display.SetModlePos(2, 4, 5, 6);
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(4, 5, 6)), (body.Transform.LocalScale, studio.ModelRoot.LocalPosition));
    }

    [Fact]
    public async Task Empty_and_unknown_keys_show_the_fallback_body_named_as_asked_and_strip_the_authored_slot_children()
    {
        await using var bed = await ModelBed.CreateAsync();
        using var onMain = bed.OnMainThread();
        var display = new AddModelToUI();
        var uid = bed.Await(display.Show(new UiContentLoader(), "", "", ""));
        var body = display.poolDic[uid].ModelObj!;
        // The fallback carries the requested key as its name, here an empty one.
        Assert.Equal("", body.Name);
        Assert.NotNull(body.GetComponent<GameObjectContainer>());
        Assert.Empty(ModelBed.Pieces(body, "equip"));
        Assert.Empty(ModelBed.Pieces(body, "hand"));

        // The stored name is empty and differs from the new key, so the old body is destroyed and
        // another fallback built. An unknown piece is likewise filled in under the name asked for.
        Assert.Equal(uid, bed.Await(display.Update(uid, "no-such-body", "no-such-piece", null!)));
        var fallback = display.poolDic[uid].ModelObj!;
        Assert.NotSame(body, fallback);
        Assert.False(EngineObject.IsAlive(body));
        Assert.Equal("no-such-body", fallback.Name);
        Assert.Equal(["no-such-piece"], ModelBed.Pieces(fallback, "equip"));

        // The name marks the fallback as that key's instance: asking again keeps it.
        bed.Await(display.Update(uid, "no-such-body", "no-such-piece", ""));
        Assert.Same(fallback, display.poolDic[uid].ModelObj);

        // An unknown uid is returned unchanged and creates no studio, and hiding it must not
        // throw.
        Assert.Equal(99, bed.Await(display.Update(99, "hero", "", "")));
        Assert.Null(display.GetModel(99));
        display.Hide(99);
    }

    [Fact]
    public async Task A_hidden_studio_comes_back_under_its_uid_and_a_body_without_slots_gets_no_pieces()
    {
        await using var bed = await ModelBed.CreateAsync();
        using var onMain = bed.OnMainThread();
        var display = new AddModelToUI();
        var uid = bed.Await(display.Show(new UiContentLoader(), "hero", "sword", "shield"));
        var hero = display.poolDic[uid].ModelObj!;
        // Hiding destroys the body but keeps the studio in the pool, which is why the next Show
        // returns the same uid.
        display.Hide(uid);
        Assert.False(EngineObject.IsAlive(hero));
        Assert.Null(display.GetModelContainer(uid));

        var events = new UiContentLoader();
        Assert.Equal(uid, bed.Await(display.Show(new UiContentLoader(), events, "plain", "sword", "shield")));
        var plain = display.poolDic[uid].ModelObj!;
        // The body has no equip or hand child to hold the pieces, so none are attached, not even
        // to the body itself.
        Assert.Equal(("plain", 0), (plain.Name, plain.Transform.ChildCount));
        Assert.False(events.onTouchBegin.isEmpty);
        Assert.Single(display.poolList);
    }
}

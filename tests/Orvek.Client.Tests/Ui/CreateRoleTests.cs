/*
 * Drives the character creation stage through a real engine: bodies and equipment loaded from
 * ModelBed's content, show effects, the door and the turntable. Each test builds the scene with
 * Stage, then calls CreateRole and reads the scene back. Loads finish only as the engine is
 * stepped, so bed.Await is used where a body has to be loaded. Frame feeds the same pointer
 * position to the engine input and to the UI stage before it steps.
 */
using Orvek.Client.Tests.Assets;
using Orvek.Engine.Animation;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Ui;

namespace Orvek.Client.Tests.Ui;

[Collection("Engine")]
public sealed class CreateRoleTests
{
    /// <summary>The authored set: a turntable with the six show effects and a door with its two states.</summary>
    private static CreateRole Stage(PatchBed bed)
    {
        // The object names below form the paths that the tests look up, such as "Role/fs_show_1"
        // and "kaimen/CreateRole".
        var set = new SceneObject("CreateRoleStage");
        var role = new SceneObject("Role");
        role.Transform.SetParent(set.Transform, false);
        foreach (var effect in new[] { "zs_show_0", "zs_show_1", "fs_show_0", "fs_show_1", "ds_show_0", "ds_show_1" })
        {
            var e = new SceneObject(effect);
            e.Transform.SetParent(role.Transform, false);
            e.SetActive(false);
        }

        var kaimen = new SceneObject("kaimen");
        kaimen.Transform.SetParent(set.Transform, false);
        var door = new SceneObject("CreateRole");
        door.Transform.SetParent(kaimen.Transform, false);
        var controller = new AnimatorController();
        // The test reads these state names back, "Open" after OpenDoor and "Defaule" after
        // CloseDoor, so the spelling must stay as it is.
        controller.AddState("Defaule");
        controller.AddState("Open");
        door.AddComponent<Animator>().runtimeAnimatorController = controller;
        door.AddComponent<AnimationEvent>();
        // Added last, so that the turntable, effects and door already exist when the component
        // first runs.
        var stage = set.AddComponent<CreateRole>();
        bed.Engine.Step();
        return stage;
    }

    private static SceneObject Effect(CreateRole stage, string name) => stage.Transform!.Find("Role/" + name)!.SceneObject!;

    [Fact]
    public async Task Models_are_made_once_per_key_and_equipment_moves_to_the_body_that_asks_for_it()
    {
        await using var bed = await ModelBed.CreateAsync();
        using var onMain = bed.OnMainThread();
        var stage = Stage(bed);
        Assert.Same(stage, CreateRole.ins);
        Assert.False(stage.SceneObject!.ActiveSelf);

        var hero = bed.Await(stage.ChangeModel("hero", "sword"))!;
        Assert.True(stage.SceneObject.ActiveSelf);
        Assert.Equal(("hero", "Role"), (hero.Name, hero.Transform.Parent!.Name));
        // The template's position (0, 0.5, 0) is kept, while its turn of 30 degrees is replaced by
        // no rotation.
        Assert.Equal(new Vector3(0, 0.5f, 0), hero.Transform.LocalPosition);
        Assert.Equal(Quaternion.identity, hero.Transform.LocalRotation);
        Assert.True(hero.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("show"));
        var sword = hero.Transform.Find("equip/sword")!.SceneObject!;

        // An empty key is accepted and yields a body whose name is empty. The sword it gets is the
        // same object the hero held, moved and not copied.
        var fallback = bed.Await(stage.ChangeModel("", "sword"))!;
        Assert.Equal("", fallback.Name);
        Assert.False(hero.ActiveSelf);
        Assert.Same(sword, fallback.Transform.Find("equip/sword")!.SceneObject);

        // Rotation and animation are disturbed on the hidden body, to show that bringing it back
        // resets both.
        hero.Transform.LocalRotation = Quaternion.Euler(0, 70, 0);
        hero.GetComponent<Animator>()!.Play("walk", 0);
        var again = stage.ChangeModel("hero", "sword");
        // The body for this key already exists, so the task is complete without a single engine
        // step.
        Assert.True(again.IsCompleted);
        Assert.Same(hero, await again);
        Assert.True(hero.ActiveSelf && !fallback.ActiveSelf);
        Assert.Equal(Quaternion.identity, hero.Transform.LocalRotation);
        Assert.True(hero.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("show"));
        Assert.Same(sword, hero.Transform.Find("equip/sword")!.SceneObject);

        var plain = bed.Await(stage.ChangeModel("plain", "shield"))!;
        // This body has no slots, so the shield is attached nowhere and the call still succeeds.
        Assert.Equal(0, plain.Transform.ChildCount);
        Assert.False(hero.ActiveSelf);

        stage.Clear();
        Assert.False(stage.SceneObject.ActiveSelf || plain.ActiveSelf);
        // Clear hides the stage and the body but forgets nothing: the key still gives the same
        // hero.
        Assert.Same(hero, bed.Await(stage.ChangeModel("hero", "")));
        Assert.True(stage.SceneObject.ActiveSelf && hero.ActiveInHierarchy);
    }

    [Fact]
    public async Task A_second_request_for_a_body_still_loading_ends_with_null_and_the_first_decides()
    {
        await using var bed = await ModelBed.CreateAsync();
        using var onMain = bed.OnMainThread();
        var stage = Stage(bed);
        var first = stage.ChangeModel("hero", "sword");
        var second = stage.ChangeModel("hero", "sword");
        // No frame runs between the two calls, so the first load is still pending. The second does
        // not wait for it and completes at once with null.
        Assert.True(second.IsCompletedSuccessfully);
        Assert.Null(await second);
        Assert.Equal("hero", bed.Await(first)!.Name);
    }

    [Fact]
    public async Task Effects_doors_and_the_turntable_answer_to_their_calls()
    {
        await using var bed = await ModelBed.CreateAsync();
        using var onMain = bed.OnMainThread();
        var stage = Stage(bed);
        // Showing a body switches the set on; until then the whole stage is inactive.
        bed.Await(stage.ChangeModel("plain", ""));
        stage.ShowEffect(2, 1);
        Assert.True(Effect(stage, "fs_show_1").ActiveSelf);
        // Job 4 and the sexes 2 and -1 have no effect object. Such a call shows nothing, but must
        // still hide the effect shown before it.
        foreach (var (job, sex) in new[] { (4, 0), (1, 2), (1, -1) })
        {
            stage.ShowEffect(2, 1);
            stage.ShowEffect(job, sex);
            Assert.False(Effect(stage, "fs_show_1").ActiveSelf);
        }

        var calls = new List<string>();
        stage.OpenDoor(() => calls.Add("first"));
        stage.OpenDoor(() => calls.Add("second"));
        var door = stage.Transform!.Find("kaimen/CreateRole")!.SceneObject!;
        Assert.True(door.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Open"));
        door.GetComponent<AnimationEvent>()!.Complete();
        stage.CloseDoor();
        Assert.True(door.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Defaule"));
        door.GetComponent<AnimationEvent>()!.Complete();
        // The later OpenDoor replaces the earlier callback, so "first" is missing. The callback
        // also outlives its first run: the Complete after CloseDoor calls it again, which gives
        // "second" twice.
        Assert.Equal(["second", "second"], calls);

        // A drag that begins over the UI turns nothing until the pointer leaves it, then the whole way.
        try
        {
            // The full name is needed because the Stage method of this class hides the toolkit's
            // type.
            Orvek.Engine.Ui.Stage.inst.SetSize(1920, 1080);
            var button = new UiContentLoader();
            // The button covers x from 0 to 200, so the pointer is over it at 100 and 150 and off
            // it at 300.
            button.SetSize(200, 200);
            UiRoot.inst.AddChild(button);
            var turntable = stage.Transform.Find("Role")!;
            Frame(bed, 100, press: true);
            Frame(bed, 150);
            Assert.Equal(Quaternion.identity, turntable.LocalRotation);
            Frame(bed, 300);
            // From the press at 100 to 300 is 200 pixels, and the turn is -100 degrees: half a
            // degree per pixel, counted from the press and not from 150.
            Assert.True(Quaternion.Angle(Quaternion.Euler(0, -100, 0), turntable.LocalRotation) < 0.01f);
            // The pointer moves 10 pixels more in the frame of the release, and that must not turn
            // the table.
            Frame(bed, 310, release: true);
            Assert.True(Quaternion.Angle(Quaternion.Euler(0, -100, 0), turntable.LocalRotation) < 0.01f);

            stage.SetRoleRotate(90);
            // SetRoleRotate sets the angle and does not add to it: 90, not -10.
            Assert.True(Quaternion.Angle(Quaternion.Euler(0, 90, 0), turntable.LocalRotation) < 0.01f);
        }
        finally
        {
        }
    }

    /// <summary>
    /// Input goes in before the step, so the frame sees it. The stage is told as well, so that it
    /// knows what lies under the pointer.
    /// </summary>
    private static void Frame(PatchBed bed, float x, bool press = false, bool release = false)
    {
        var input = bed.Engine.Input;
        input.PointerPosition = new Vector2(x, 100);
        if (press) input.PressButton(0);
        if (release) input.ReleaseButton(0);
        if (press) Orvek.Engine.Ui.Stage.inst.HandleTouchBegin(0, x, 100);
        else Orvek.Engine.Ui.Stage.inst.HandleTouchMove(0, x, 100);
        bed.Engine.Step();
    }
}

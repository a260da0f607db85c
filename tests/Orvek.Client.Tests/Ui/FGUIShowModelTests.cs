/*
 * Checks the calls that load a model and hand it out in a holder for display in the UI. Bodies,
 * pieces and slots come from ModelBed's templates, and bed.Await steps the engine until a call is
 * done. The first test follows scale, equipment and the change of a holder's target; the second
 * checks that failed calls leave no objects in the scene.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Ui;

namespace Orvek.Client.Tests.Ui;

[Collection("Engine")]
public sealed class FGUIShowModelTests
{
    [Fact]
    public async Task Each_call_makes_its_own_scaled_model_in_a_holder_with_the_equipment_on_slot_zero()
    {
        await using var bed = await ModelBed.CreateAsync();
        using var onMain = bed.OnMainThread();
        var wrapper = bed.Await(FGUIShowModel.GetWrapper("sword"));
        Assert.Equal(("sword", Vector3.one), (wrapper.target!.Name, wrapper.target.Transform.LocalScale));
        Assert.Null(wrapper.target.Transform.Parent);

        var half = bed.Await(FGUIShowModel.GetCreateModel("hero", "sword", 0.5f));
        var body = half.target!;
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), body.Transform.LocalScale);
        // The authored child stays; the piece is added beside it and scales with the body.
        Assert.Equal(["authored", "sword"], ModelBed.Pieces(body, "equip"));
        Assert.Equal(0.5f, body.Transform.Find("equip/sword")!.LossyScale.x, 4);

        var again = bed.Await(FGUIShowModel.GetCreateModel("hero", ""));
        Assert.NotSame(body, again.target);
        Assert.Equal(["authored"], ModelBed.Pieces(again.target!, "equip"));
        Assert.Equal(Vector3.one, again.target!.Transform.LocalScale);

        // Kept aside because the next call puts a new target into this same holder and returns
        // that holder.
        var earlier = again.target!;
        Assert.Same(again, bed.Await(FGUIShowModel.GetCreateModel_1(again, "plain", "sword")));
        Assert.Equal("plain", again.target!.Name);
        // The holder's earlier target is let go, not destroyed: it stays in the scene, shown by nothing.
        bed.Engine.Step();
        Assert.True(EngineObject.IsAlive(earlier));
        Assert.NotSame(earlier, again.target);
        Assert.Contains(earlier, Scene.RootObjects);
        Assert.True(EngineObject.IsAlive(body));
        Assert.Null(FGUIShowModel.ShowHpMp());
    }

    [Fact]
    public async Task A_key_that_loads_nothing_fails_the_call_and_leaves_no_body_behind()
    {
        await using var bed = await ModelBed.CreateAsync();
        using var onMain = bed.OnMainThread();
        // The baseline for the count at the end, taken before the failing calls.
        var before = Scene.RootObjects.Count;
        var missing = FGUIShowModel.GetWrapper("nothing-here");
        bed.StepUntil(() => missing.IsCompleted);
        Assert.Contains("nothing-here", Assert.Throws<ArgumentException>(() => missing.GetAwaiter().GetResult()).Message);

        // The body "hero" exists but its piece does not, so the call fails and the body must not
        // stay behind.
        var noEquip = FGUIShowModel.GetCreateModel("hero", "nothing-here");
        bed.StepUntil(() => noEquip.IsCompleted);
        Assert.True(noEquip.IsFaulted);
        // The null holder shows up as a faulted task; the call itself does not throw.
        var noHolder = FGUIShowModel.GetCreateModel_1(null!, "hero", "");
        bed.StepUntil(() => noHolder.IsCompleted);
        Assert.IsType<ArgumentNullException>(noHolder.Exception!.InnerException);
        // One more frame is run, so that an object whose removal waits for the frame's end is not
        // counted.
        bed.Engine.Step();
        Assert.Equal(before, Scene.RootObjects.Count);
    }
}

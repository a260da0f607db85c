/*
 * Checks GameObjectContainer, which keeps objects in an array of slots and finds them by id. The
 * constructor builds an array with an empty entry and with id 0 twice, so the tests can show that
 * empty entries are skipped and the first match wins. They also pin what Add does to the object it
 * replaces and to the array.
 */
using Orvek.Client.Tests.Framework;
using Orvek.Engine.Core;

namespace Orvek.Client.Tests.World;

public sealed class GameObjectContainerTests : IDisposable
{
    private readonly EngineScope scope = new();
    private readonly SceneObject equipment = new("equipment");
    private readonly SceneObject hand = new("hand");
    private readonly GameObjectContainer container;

    public GameObjectContainerTests()
    {
        container = new SceneObject("model").AddComponent<GameObjectContainer>();
        container.objectArray = [null, new GameObjectIndex(0, equipment), new GameObjectIndex(2, hand), new GameObjectIndex(0, hand)];
    }

    public void Dispose() => scope.Dispose();

    [Fact]
    public void Get_gives_the_first_slot_with_the_id_skipping_empty_entries()
    {
        Assert.Same(equipment, container.Get(0));
        Assert.Same(hand, container.Get(2));
        Assert.Null(container.Get(1));
        Assert.Null(new GameObjectContainer().Get(0));
        Assert.Null(new GameObjectContainer { objectArray = [] }.Get(0));
    }

    [Fact]
    public void Add_fills_the_matching_slot_dropping_or_destroying_the_old_object()
    {
        var sword = new SceneObject("sword");
        // Without destoryOld the replaced object is only dropped and stays alive.
        container.Add(0, sword);
        Assert.Same(sword, container.Get(0));
        Assert.True(EngineObject.IsAlive(equipment));
        // The second slot with id 0 is left alone.
        Assert.Same(hand, container.objectArray![3]!.gameObject);

        // A null object empties the slot but does not remove it, so the length stays 4.
        container.Add(0, null, destoryOld: true);
        Assert.False(EngineObject.IsAlive(sword));
        Assert.Null(container.Get(0));
        Assert.Equal(4, container.objectArray.Length);
    }

    [Fact]
    public void Adding_the_object_a_slot_already_holds_keeps_it_alive_also_when_the_old_one_is_to_be_destroyed()
    {
        // Destroying the old object here would destroy the one just stored.
        container.Add(0, equipment, destoryOld: true);

        Assert.True(EngineObject.IsAlive(equipment));
        Assert.Same(equipment, container.Get(0));
        Assert.True(EngineObject.IsAlive(hand));
    }

    [Fact]
    public void Add_with_a_new_id_appends_a_slot_and_keeps_the_old_ones_in_place()
    {
        var before = container.objectArray!;
        var bow = new SceneObject("bow");
        container.Add(7, bow, destoryOld: true);

        Assert.Equal(5, container.objectArray!.Length);
        // The variable still refers to the old array of four, so this compares both the entries
        // and their order.
        Assert.Equal(before, container.objectArray[..4]);
        Assert.Equal((7, bow), (container.objectArray[4]!.id, container.objectArray[4]!.gameObject));

        // A container that was not given an array refuses Add, although Get answers null in that
        // state.
        Assert.Throws<NullReferenceException>(() => new GameObjectContainer().Add(1, bow));
    }
}

/*
 * Pins which objects the pools hand out, keep or drop, and when a singleton makes its instance.
 * Item counts its resets and Probe its initialisations and destructions, so the tests can see
 * calls made inside the framework. The test of clear sits in its own class within the shared
 * statics collection, because it resets Log and reads console output.
 */
using OrvekTS;

namespace Orvek.Client.Tests.Framework;

public class ClassObjectPoolTests
{
    private sealed class Item : ObjectPoolIT
    {
        public int Resets;
        public void recycleToObjectPool() => Resets++;
    }

    /// <summary>
    /// With a maximum of 2, two objects come out first; after that true makes a new one and false
    /// gives null. Two objects are taken back, the third is refused without a reset, and the next
    /// request returns made[1], the last one given back.
    /// </summary>
    [Fact]
    public void A_bounded_pool_hands_out_its_made_objects_then_new_ones_or_null_and_keeps_at_most_its_maximum()
    {
        var pool = new ClassObjectPool<Item>(2);
        var made = new[] { pool.getObject(false)!, pool.getObject(false)! };
        Assert.Equal(2, made.Distinct().Count());
        Assert.NotNull(pool.getObject(true));
        Assert.Null(pool.getObject(false));

        var third = new Item();
        Assert.True(pool.Recycle(made[0]));
        Assert.True(pool.Recycle(made[1]));
        Assert.False(pool.Recycle(third));
        Assert.Equal(0, third.Resets);
        Assert.False(pool.Recycle(null));
        Assert.Same(made[1], pool.getObject(false));
    }

    [Fact]
    public void The_shared_pools_always_make_new_objects_and_given_back_ones_are_reset_and_not_kept()
    {
        var pools = new ObjectPool();
        var first = pools.getObj<Item>();
        Assert.True(pools.recycle(first));
        Assert.Equal(1, first.Resets);
        Assert.NotSame(first, pools.getObj<Item>());
        Assert.False(pools.recycle<Item>(null));
        // A maximum of 0 leaves no ready object to hand out, so asking without permission to
        // create gives null.
        Assert.False(new ClassObjectPool<Item>(0).getObject(false) != null);

        // Nothing piles up: an unbounded pool can never hand a kept object out again, so it keeps none alive.
        var given = GiveBack(pools);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(given.IsAlive);
        // Keeps the pools reachable during the collection, so the item's death shows that they
        // hold no reference to it.
        GC.KeepAlive(pools);
    }

    /// <summary>
    /// Without inlining, the local item ends with this method's frame; inlined, it could stay
    /// reachable in the caller and survive the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference GiveBack(ObjectPool pools)
    {
        var item = pools.getObj<Item>();
        Assert.True(pools.recycle(item));
        return new WeakReference(item);
    }

    [Fact]
    public void Singleton_makes_its_instance_once_until_released_and_calls_nothing_on_release()
    {
        // Inits is static and outlives a single instance, so it starts from zero here and reaches
        // 2 after the release.
        Probe.Inits = 0;
        var first = Probe.Instance;
        Assert.Same(first, Probe.Instance);
        Assert.Equal(1, Probe.Inits);
        Probe.Release();
        Assert.Equal(0, first.Destroys);
        var second = Probe.Instance;
        Assert.NotSame(first, second);
        Assert.Equal(2, Probe.Inits);
    }

    private sealed class Probe : Singleton<Probe>
    {
        public static int Inits;
        public int Destroys;
        public override void initInstance() => Inits++;
        public override void destroyInstance() => Destroys++;
    }
}

[Collection(SharedStaticsCollection.Name)]
public class ClassObjectPoolClearTests
{
    private sealed class One : ObjectPoolIT
    {
        public void recycleToObjectPool() { }
    }

    private sealed class Two : ObjectPoolIT
    {
        public void recycleToObjectPool() { }
    }

    [Fact]
    public void Clear_writes_one_ungated_line_per_pool()
    {
        Log.ResetForTests();
        var pools = new ObjectPool();
        pools.GetOrCreateClassObjectPool<One>(3);
        pools.getObj<Two>();
        // Opened after the pools exist, so just the output of clear is compared. Both lines end in
        // 0, also for the pool created with 3.
        using var capture = new ConsoleCapture();
        pools.clear();
        Assert.Equal(new[] { ("log", "清理对象池:0"), ("log", "清理对象池:0") }, capture.Lines);
    }
}

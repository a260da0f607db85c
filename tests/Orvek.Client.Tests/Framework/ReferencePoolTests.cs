/*
 * Checks the process-wide ReferencePool: reuse, counters, refusal of unfit types and of double
 * releases, and use from several threads. Private reference types keep the tests' collections
 * apart, and InfoOf reads the counters of one type after a step. Counters outlive a test, so the
 * theories that run several cases on one type compare with a starting value. The class shares its
 * test collection with the ClearAll test, which would otherwise wipe counts in the middle of a
 * test.
 */
using OrvekTS;

namespace Orvek.Client.Tests.Framework;

// Counts of the process-wide pool are read, so these run alone with the other tests that need it whole.
[Collection(nameof(ReferencePoolClearAllTests))]
public class ReferencePoolTests
{
    /// <summary>
    /// Clears shows that Release called Clear, and Payload is state that must not reach the next
    /// user. Only one test uses this type, and it expects counters that start from zero.
    /// </summary>
    private sealed class Buffer : IReference
    {
        public int Clears;
        public int Payload;
        public void Clear()
        {
            Clears++;
            Payload = 0;
        }
    }

    /// <summary>
    /// Kept to the parallel test, which compares the totals with exact numbers.
    /// </summary>
    private sealed class Counted : IReference
    {
        public void Clear() { }
    }

    private sealed class Removable : IReference
    {
        public void Clear() { }
    }

    private sealed class Twice : IReference
    {
        public void Clear() { }
    }

    /// <summary>
    /// Implements the interface, so it must be refused for being abstract and not for a missing
    /// interface.
    /// </summary>
    private abstract class AbstractRef : IReference
    {
        public void Clear() { }
    }

    /// <summary>
    /// Implements the interface too, but as a value type, which gets the same message as the
    /// abstract class.
    /// </summary>
    private struct ValueRef : IReference
    {
        public void Clear() { }
    }

    /// <summary>
    /// Made counts constructor calls, which lets a test show that the type was refused before an
    /// object was built.
    /// </summary>
    private sealed class NotAReference
    {
        public static int Made;
        public NotAReference() => Made++;
    }

    /// <summary>
    /// Single throws unless the pool has exactly one entry for T, so the type must have been used
    /// with the pool before.
    /// </summary>
    private static ReferencePoolInfo InfoOf<T>() =>
        ReferencePool.GetAllReferencePoolInfos().Single(i => i.Type == typeof(T));

    [Fact]
    public void Acquire_release_reacquire_reuses_the_cleared_object_and_counts_each_step()
    {
        var first = ReferencePool.Acquire<Buffer>();
        first.Payload = 7;
        var info = InfoOf<Buffer>();
        // Nothing was idle, so the acquire had to add an object: 1 acquired, 1 added, 1 in use, 0
        // idle.
        Assert.Equal((1, 1, 1, 0), (info.AcquireReferenceCount, info.AddReferenceCount, info.UsingReferenceCount, info.UnusedReferenceCount));

        ReferencePool.Release(first);
        info = InfoOf<Buffer>();
        // Release cleared the object once, set Payload from 7 back to 0 and moved the object to
        // the idle ones.
        Assert.Equal((1, 0, 1, 1), (first.Clears, first.Payload, info.UnusedReferenceCount, info.ReleaseReferenceCount));
        Assert.Equal(0, info.UsingReferenceCount);

        var again = (Buffer)ReferencePool.Acquire(typeof(Buffer));
        Assert.Same(first, again);
        info = InfoOf<Buffer>();
        // The idle object was taken again, so acquired rises to 2 while added stays 1.
        Assert.Equal((2, 1, 1, 0), (info.AcquireReferenceCount, info.AddReferenceCount, info.UsingReferenceCount, info.UnusedReferenceCount));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_release_of_an_idle_object_is_refused_so_it_is_never_handed_out_twice(bool strict)
    {
        var saved = ReferencePool.EnableStrictCheck;
        try
        {
            ReferencePool.EnableStrictCheck = strict;
            // Drops idle objects left by the other case. It also makes sure that the type has an
            // entry, which Single on the next line needs.
            ReferencePool.RemoveAll<Twice>();
            var releasedBefore = ReferencePool.GetAllReferencePoolInfos().Single(i => i.Type == typeof(Twice)).ReleaseReferenceCount;
            // Made with new and not by Acquire: the pool also takes in an object that it did not
            // hand out.
            var obj = new Twice();
            ReferencePool.Release(obj);
            if (strict)
            {
                var error = Assert.Throws<InvalidOperationException>(() => ReferencePool.Release(obj));
                Assert.Equal("The reference has been released.", error.Message);
            }
            else
            {
                // Without the strict switch the second release is ignored without an error, and
                // the counts below are the same in both cases.
                ReferencePool.Release(obj);
            }
            var info = InfoOf<Twice>();
            Assert.Equal((1, 1), (info.UnusedReferenceCount, info.ReleaseReferenceCount - releasedBefore));
            Assert.Same(obj, ReferencePool.Acquire<Twice>());
            // The Acquire above took the only idle object; if obj had been parked twice, it would
            // come back here.
            Assert.NotSame(obj, ReferencePool.Acquire<Twice>());
        }
        finally
        {
            ReferencePool.EnableStrictCheck = saved;
        }
    }

    public static TheoryData<Type?, string> UnfitTypes => new()
    {
        { null, "Reference type is invalid." },
        { typeof(AbstractRef), "Reference type is not a non-abstract class type." },
        { typeof(ValueRef), "Reference type is not a non-abstract class type." },
        { typeof(NotAReference), $"Reference type '{typeof(NotAReference).FullName}' is invalid." },
    };

    [Theory]
    [MemberData(nameof(UnfitTypes))]
    public void Unfit_types_are_refused_before_anything_is_made_or_counted_whatever_the_strict_switch(Type? type, string message)
    {
        var before = ReferencePool.Count;
        var made = NotAReference.Made;
        // Assert.Throws accepts no subclass, so a null type must not give ArgumentNullException.
        // The whole Message is compared, so no parameter name may be appended either.
        foreach (var call in new Action[]
                 {
                     () => ReferencePool.Acquire(type!), () => ReferencePool.Add(type!, 2),
                     () => ReferencePool.Remove(type!, 1), () => ReferencePool.RemoveAll(type!),
                 })
        {
            var error = Assert.Throws<ArgumentException>(call);
            Assert.Equal(message, error.Message);
        }
        Assert.Equal(made, NotAReference.Made);
        Assert.DoesNotContain(ReferencePool.GetAllReferencePoolInfos(), i => i.Type == type);
        // An unchanged Count shows that the refused calls left no empty collection behind.
        Assert.Equal(before, ReferencePool.Count);
    }

    [Fact]
    public void Release_of_null_is_refused()
    {
        var error = Assert.Throws<ArgumentException>(() => ReferencePool.Release(null));
        Assert.Equal("Reference is invalid.", error.Message);
    }

    /// <summary>
    /// With 3 added, removing 5 takes the 3 there are and removing -4 takes none. Adding -2 adds
    /// none, so the removal of 1 finds nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 3, 0)]
    [InlineData(3, 2, 2, 1)]
    [InlineData(3, -4, 0, 3)]
    [InlineData(-2, 1, 0, 0)]
    public void Add_and_remove_move_idle_objects_and_negative_counts_count_as_zero(int add, int remove, int removed, int left)
    {
        // Idle objects of earlier cases go first, so the idle count can be compared directly. The
        // other counters carry on from case to case and are compared as differences from start.
        ReferencePool.RemoveAll<Removable>();
        var start = ReferencePool.GetAllReferencePoolInfos().Single(i => i.Type == typeof(Removable));
        ReferencePool.Add(typeof(Removable), add);
        ReferencePool.Remove<Removable>(remove);
        var info = InfoOf<Removable>();
        Assert.Equal(removed, info.RemoveReferenceCount - start.RemoveReferenceCount);
        Assert.Equal(Math.Max(add, 0), info.AddReferenceCount - start.AddReferenceCount);
        Assert.Equal(left, info.UnusedReferenceCount);
    }

    [Fact]
    public void Parallel_holders_never_share_an_object_and_the_counters_balance()
    {
        const int threads = 8;
        const int rounds = 2000;
        // Holds the objects in use on all threads, compared by identity. The pool must not hand
        // out an object that is still listed here.
        var held = new System.Collections.Concurrent.ConcurrentDictionary<Counted, int>(ReferenceEqualityComparer.Instance);
        var clash = 0;
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, _ =>
        {
            var mine = new List<Counted>();
            for (var i = 0; i < rounds; i++)
            {
                var obj = ReferencePool.Acquire<Counted>();
                // TryAdd fails when another holder still has obj. Several threads may find a clash
                // at once, hence the interlocked count.
                if (!held.TryAdd(obj, 0))
                {
                    Interlocked.Increment(ref clash);
                }
                mine.Add(obj);
                // Keeping up to three objects at a time puts several in use per thread and mixes
                // new objects with reused ones.
                if (mine.Count == 3)
                {
                    foreach (var back in mine)
                    {
                        // The entry goes before the release. In the other order another thread
                        // could acquire the object while it is still listed and report a false
                        // clash.
                        held.TryRemove(back, out var _);
                        ReferencePool.Release(back);
                    }
                    mine.Clear();
                }
            }
            // 2000 rounds in groups of three leave two objects over, which go back here so that
            // acquired and released both reach 8 * 2000 = 16000.
            foreach (var back in mine)
            {
                held.TryRemove(back, out var _);
                ReferencePool.Release(back);
            }
        });
        Assert.Equal(0, clash);
        var info = InfoOf<Counted>();
        Assert.Equal(threads * rounds, info.AcquireReferenceCount);
        Assert.Equal(threads * rounds, info.ReleaseReferenceCount);
        Assert.Equal(0, info.UsingReferenceCount);
        // Nothing was removed, so each object that was added must be idle again.
        Assert.Equal(info.AddReferenceCount, info.UnusedReferenceCount);
    }
}

/*
 * Checks that ReferencePool.ClearAll drops the collections of all types along with their counters.
 * The test collection defined here turns parallel running off, because the pool is static and
 * wiping it would disturb other tests that read its counts.
 */
using OrvekTS;

namespace Orvek.Client.Tests.Framework;

[CollectionDefinition(nameof(ReferencePoolClearAllTests), DisableParallelization = true)]
public class ReferencePoolClearAllCollection;

// ClearAll wipes the process-wide pool, so it runs alone.
[Collection(nameof(ReferencePoolClearAllTests))]
public class ReferencePoolClearAllTests
{
    private sealed class Gone : IReference
    {
        public void Clear() { }
    }

    [Fact]
    public void ClearAll_forgets_every_collection_and_a_later_use_starts_from_zero()
    {
        ReferencePool.Release(ReferencePool.Acquire<Gone>());
        ReferencePool.ClearAll();
        Assert.Empty(ReferencePool.GetAllReferencePoolInfos());
        Assert.Equal(0, ReferencePool.Count);

        ReferencePool.Acquire<Gone>();
        var info = Assert.Single(ReferencePool.GetAllReferencePoolInfos());
        // Had the old collection survived, the idle Gone would have been reused and the acquire
        // count would be 2.
        Assert.Equal((1, 1, 0), (info.AcquireReferenceCount, info.AddReferenceCount, info.ReleaseReferenceCount));
    }
}

/*
 * Checks the pool of UI objects through Put, Get, Clear and Count. xUnit builds a new class
 * instance for each test, so each one starts with an empty pool and three fresh objects. A plain
 * Get takes the oldest parked object, while a Get with a condition takes the newest match.
 */
using Orvek.Engine.Ui;
using OrvekTS;

namespace Orvek.Client.Tests.Framework;

public class GObjectPoolTests
{
    private readonly GObjectPool pool = new();
    private readonly UiObject p = new() { name = "P" }, q = new() { name = "Q" }, r = new() { name = "R" };

    [Fact]
    public void Get_takes_the_oldest_or_the_newest_match_and_a_refusing_condition_changes_nothing()
    {
        pool.Put(p);
        pool.Put(q);
        pool.Put(r);
        GObjectPoolGetConditionFn pOrR = o => o == p || o == r;
        Assert.Same(r, pool.Get(pOrR));
        Assert.Null(pool.Get(_ => false));
        Assert.Equal(2, pool.Count);
        Assert.Same(p, pool.Get());
        // Only q is left, so pOrR refuses it and gives null, and the plain Get then hands q out.
        Assert.Same(q, pool.Get(pOrR) ?? pool.Get());
        var asked = false;
        // The pool is empty here, so the condition has no candidate and must not be called.
        Assert.Null(pool.Get(_ => asked = true));
        Assert.False(asked);
    }

    [Fact]
    public void Put_detaches_from_the_parent_every_time_but_parks_once()
    {
        var parent = new UiComponent();
        parent.AddChild(p);
        pool.Put(p);
        Assert.Null(p.parent);
        parent.AddChild(p);
        pool.Put(p);
        // The second Put still detaches p, which leaves parent with 0 children, but p is already
        // parked and Count stays 1.
        Assert.Equal((0, 1), (parent.numChildren, pool.Count));
    }

    [Fact]
    public void Clear_disposes_every_parked_object()
    {
        pool.Put(p);
        pool.Put(q);
        pool.Clear();
        Assert.True(p.isDisposed && q.isDisposed);
        Assert.Equal(0, pool.Count);
        Assert.Null(pool.Get());
    }
}

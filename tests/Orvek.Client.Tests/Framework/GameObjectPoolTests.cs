/*
 * Checks the pool of scene objects inside an EngineScope, which supplies the engine they live in.
 * Put hides an object and parks it once, Get shows it again and picks the oldest, or the newest
 * match when given a condition, and Clear destroys what is parked.
 */
using Orvek.Engine.Core;
using OrvekTS;

namespace Orvek.Client.Tests.Framework;

public class GameObjectPoolTests
{
    [Fact]
    public void Parked_objects_are_hidden_and_come_back_shown_oldest_first_or_newest_match()
    {
        using var scope = new EngineScope();
        var pool = new GameObjectPool();
        var (p, q, r) = (new SceneObject("P"), new SceneObject("Q"), new SceneObject("R"));
        pool.Put(p);
        pool.Put(q);
        pool.Put(r);
        // q is already parked, so this Put adds nothing and Count stays 3.
        pool.Put(q);
        Assert.Equal(3, pool.Count);
        Assert.False(p.ActiveSelf || q.ActiveSelf || r.ActiveSelf);

        GameObjectPoolGetConditionFn pOrR = o => o == p || o == r;
        Assert.Same(r, pool.Get(pOrR));
        Assert.True(r.ActiveSelf);
        Assert.Null(pool.Get(_ => false));
        Assert.Same(p, pool.Get());
        Assert.Equal(1, pool.Count);
        Assert.Throws<NullReferenceException>(() => pool.Put(null!));
    }

    [Fact]
    public void Clear_destroys_the_parked_objects_and_a_failing_condition_removes_nothing()
    {
        using var scope = new EngineScope();
        var pool = new GameObjectPool();
        var (p, q) = (new SceneObject("P"), new SceneObject("Q"));
        pool.Put(p);
        pool.Put(q);
        // The exception leaves Get before anything is taken out, so both objects stay parked.
        Assert.Throws<InvalidOperationException>(() => pool.Get(_ => throw new InvalidOperationException()));
        Assert.Equal(2, pool.Count);
        pool.Clear();
        // The objects are checked as destroyed only after one engine step has followed Clear.
        scope.Engine.Step();
        Assert.False(EngineObject.IsAlive(p) || EngineObject.IsAlive(q));
        Assert.Equal(0, pool.Count);
        // With nothing parked the condition is not called; otherwise this one would throw.
        Assert.Null(pool.Get(_ => throw new InvalidOperationException("not asked on an empty pool")));
    }
}

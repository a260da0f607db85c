/*
 * Runs bundles that hand entries of host to C# members expecting a System.Type, first for
 * component lookup and then for the reference pool and array creation. Each script gathers its
 * results in a global array, which the test joins into one string and compares, so the order of
 * the entries matters.
 */
using OrvekTS;

namespace Orvek.Client.Tests.Host.Reach;

/// <summary>Type entries of <c>host</c> go wherever a member takes a System.Type.</summary>
[Collection("Engine")]
public class TypeValueTests
{
    [Fact]
    public async Task Components_are_found_and_added_by_their_type_entries()
    {
        using var run = await BundleRun.StartAsync("""
            const Core = host.Orvek.Engine.Core;
            const holder = new Core.SceneObject('holder');
            const child = new Core.SceneObject('child');
            child.Transform.SetParent(holder.Transform);
            const container = holder.AddComponent(host.GameObjectContainer);
            const click = child.AddComponent(host.ObjectOnClick);
            globalThis.found = [
                holder.GetComponent(host.GameObjectContainer) === container,
                container.GetComponent(host.GameObjectContainer) === container,
                holder.GetComponentInChildren(host.ObjectOnClick) === click,
                container.GetComponentInChildren(host.ObjectOnClick) === click,
                click.GetComponentInParent(host.GameObjectContainer) === container,
                holder.GetComponentsInChildren(Core.Component).length,
                holder.GetComponents(host.ObjectOnClick).length,
                holder.Components.length,
                holder.Components[0] === holder.Transform,
                holder.GetComponent(host.GameObjectContainer).GetType().Name,
            ];
            """);

        // The 4 counts both transforms, the container and the click component, because a transform
        // is a component too. The holder alone has 2, with its transform first, and 0 of
        // ObjectOnClick, which sits on the child.
        Assert.Equal("true,true,true,true,true,4,0,2,true,GameObjectContainer", run.Eval("found.join()"));
    }

    [Fact]
    public async Task The_reference_pool_and_array_making_take_type_entries()
    {
        using var run = await BundleRun.StartAsync("""
            const Pool = host.OrvekTS.ReferencePool;
            const Cells = host.OrvekTS.MapGridObjects;
            Pool.Add(Cells, 3);
            Pool.Remove(Cells, 1);
            const cells = Pool.Acquire(Cells);
            cells.Add(7n);
            const info = Array.from(Pool.GetAllReferencePoolInfos()).find(i => i.Type === cells.GetType());
            globalThis.seen = [info.Type.Name, info.UnusedReferenceCount, info.AddReferenceCount, info.RemoveReferenceCount, cells.Count];
            Pool.RemoveAll(Cells);
            const made = host.System.Array.CreateInstance(host.OrvekTS.UIInfo, 3);
            seen.push(Array.from(Pool.GetAllReferencePoolInfos()).find(i => i.Type === cells.GetType()).UnusedReferenceCount,
                made.length, made.GetType().FullName,
                new host.OrvekTS.ReferencePoolInfo(Cells, 1, 2, 3, 4, 5, 6).Type.FullName,
                cells.GetType().IsAssignableFrom(Cells));
            """);

        // Three objects are added, one is removed and one acquired, which leaves 3 - 1 - 1 = 1
        // unused beside an add count of 3 and a remove count of 1. RemoveAll then brings the
        // unused count to 0.
        Assert.Equal("MapGridObjects,1,3,1,1,0,3,OrvekTS.UIInfo[],OrvekTS.MapGridObjects,true", run.Eval("seen.join()"));
        // The pool is static, so its counts would otherwise carry over into later tests in the
        // process.
        ReferencePool.ClearAll();
    }
}

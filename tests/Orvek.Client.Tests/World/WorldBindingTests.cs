/*
 * Calls the entity components from scripts and compares what the snippets return with the state of
 * the C# objects. A test creates its scene objects in C#, Find publishes them as script globals,
 * and frames are stepped by hand wherever a move, a wait or an animation needs time. Argument
 * lists that fit no form are refused with "invalid arguments to ...", while a valid call that
 * fails inside the component surfaces as "c# exception:". Static settings shared with other tests
 * are put back both before and after each test.
 */
using Orvek.Client.Tests.Framework;
using Orvek.Client.Tests.Framework.Scripts;
using Orvek.Engine.Animation;
using Orvek.Engine.Core;
using Orvek.Engine.Effects;
using Orvek.Engine.Mathematics;

namespace Orvek.Client.Tests.World;

/// <summary>The entity presentation components as the scripts drive them, from real V8.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class WorldBindingTests : IDisposable
{
    private readonly ScriptScope scope;

    public WorldBindingTests()
    {
        // The time scale and the map defaults are static and outlive a test, so they are reset
        // before the script scope exists and again once it is gone.
        MapUtilDefaults.Restore();
        RoleMovememnt.timeScale = 1f;
        scope = new ScriptScope();
    }

    public void Dispose()
    {
        scope.Dispose();
        RoleMovememnt.timeScale = 1f;
        MapUtilDefaults.Restore();
    }

    private object? Run(string code) => scope.Run(code);

    /// <summary>Has the script find the scene object <paramref name="name"/> (and its component <paramref name="type"/>) as <paramref name="global"/>.</summary>
    private void Find(string global, string name, string? type = null) =>
        Run("globalThis." + global + " = host.Orvek.Engine.Core.SceneObject.Find('" + name + "')" + (type is null ? "" : ".GetComponent(host." + type + ")"));

    [Fact]
    public void Every_component_is_constructed_bare_and_the_effect_group_starts_empty()
    {
        // Six components without a scene object and two null arrays of the effect group make the
        // eight values.
        Assert.Equal("true|true|true|true|true|true|true|true", Run("""
            [new host.GameObjectFollow(), new host.RoleMovememnt(), new host.SyncAnimation(), new host.AnimEvent(),
             new host.EffectEntity(), new host.GameObjectContainer()].map(c => c.SceneObject === null)
             .concat([new host.FollowEffect().particles === null, new host.FollowEffect().playAnims === null]).join('|');
            """));
    }

    [Fact]
    public void Scripts_run_a_grid_task_and_hear_its_cells_and_its_end()
    {
        var mover = new SceneObject("role").AddComponent<GameObjectFollow>();
        var turn = new SceneObject("turn");
        Find("mover", "role", "GameObjectFollow");
        Find("turn", "turn");
        Run("""
            globalThis.heard = [];
            mover.SetGridAction((x, y) => heard.push(x + ',' + y));
            mover.SetMoveEndAction(() => heard.push('end'));
            mover.SetTurnGameObject(turn);
            mover.bSmothFollow = true;
            mover.FlushPosition(0, 0);
            mover.SetMoveTask(1.9, 0, 250);
            """);
        // The task lasts 250 ms, so two steps of 125 ms bring it exactly to its end.
        scope.Engine.StepSeconds(0.125);
        scope.Engine.StepSeconds(0.125);
        // The target 1.9 is heard as cell 1, and the starting cell set by FlushPosition is not
        // reported.
        Assert.Equal("1,0,end|true|false", Run("[heard.join(), mover.bSmothFollow, mover.IgnoreRotation].join('|')"));
        // Moving along positive x turns the separate turn object to 90 degrees.
        Assert.Equal(90f, turn.Transform.LocalEulerAngles.y, 3);

        // Direction 6 stands for 6 × 45 = 270 degrees. EndMoveTask calls the end callback again
        // although the task had already finished, hence the second "end".
        Run("mover.SetDir(6); mover.Update(); mover.EndMoveTask()");
        Assert.Equal(270f, turn.Transform.LocalEulerAngles.y, 3);
        Assert.Equal("1,0,end,end", Run("heard.join()"));
        Assert.StartsWith("c# exception:", scope.ErrorOf("mover.SetDir(8)"));
        // The arguments are fine, but a mover made with new has no scene object to move.
        Assert.StartsWith("c# exception:", scope.ErrorOf("new host.GameObjectFollow().SetMoveTask(1, 1, 10)"));
    }

    [Fact]
    public void Scripts_set_world_moves_and_the_shared_time_scale()
    {
        var mover = new SceneObject("role").AddComponent<RoleMovememnt>();
        Find("mover", "role", "RoleMovememnt");
        Run("""
            const V = host.Orvek.Engine.Mathematics.Vector3;
            mover.SetOnGridTime(1000);
            mover.SetTargetPos(new V(3, 0, 0), true);
            mover.SetTargetPos(new V(4, 0, 0), false);
            host.RoleMovememnt.timeScale = 2;
            """);
        Assert.Equal(2f, RoleMovememnt.timeScale);
        scope.Engine.StepSeconds(0.25);
        // The first target, with true, is taken at once, so the second move runs from 3 to 4 in
        // 1000 ms. At time scale 2 a step of 0.25 s counts as 0.5 s, which is halfway.
        Assert.Equal(3.5f, mover.Transform!.Position.x, 4);
    }

    [Fact]
    public void SetHid_takes_a_wait_alone_or_with_a_callback_or_nothing_in_its_place()
    {
        new SceneObject("effect").AddComponent<EffectEntity>();
        Find("effect", "effect", "EffectEntity");
        // Null and undefined in the callback's place are accepted as no callback, so four waits
        // are set and one name is heard.
        Run("""
            globalThis.hidden = [];
            effect.SetHid(0.1);
            effect.SetHid(0.1, go => hidden.push(go.Name));
            effect.SetHid(0.1, null);
            effect.SetHid(0.1, undefined);
            """);
        scope.Engine.Step(10);
        Assert.Equal("effect", Run("hidden.join()"));
        // The refused forms are no wait at all, a text for the wait, a number for the callback and
        // a third argument.
        foreach (var form in new[] { "effect.SetHid()", "effect.SetHid('x')", "effect.SetHid(1, 2)", "effect.SetHid(1, null, 3)" })
        {
            Assert.Equal("invalid arguments to SetHid", scope.ErrorOf(form));
        }
    }

    [Fact]
    public void Add_takes_two_or_three_arguments_and_scripts_read_the_slots_back()
    {
        // A model whose template gave it an empty slot table.
        new SceneObject("model").AddComponent<GameObjectContainer>().objectArray = [];
        var old = new SceneObject("old");
        Find("c", "model", "GameObjectContainer");
        Find("old", "old");
        // Storing at index 2 grows the empty table to three slots, while storing nothing at index
        // 5 does not grow it, so the length stays 3. String() is needed because join would turn
        // both null and undefined into empty text.
        Assert.Equal("old|true|null|null|3", Run("""
            c.Add(0, old);
            const first = c.Get(0).Name;
            c.Add(2, new host.Orvek.Engine.Core.SceneObject('hand'), true);
            c.Add(2, null);
            c.Add(5, undefined);
            c.Add(0, null, true);
            [first, c.Get(2) === null, String(c.Get(0)), String(c.Get(5)), c.objectArray.Length].join('|');
            """));
        // The last Add put null in slot 0 with true as third argument, which also destroys the
        // object that was there.
        Assert.False(EngineObject.IsAlive(old));
        foreach (var form in new[] { "c.Add(1)", "c.Add('x', null)", "c.Add(1, null, 'yes')", "c.Add(1, 2)" })
        {
            Assert.Equal("invalid arguments to Add", scope.ErrorOf(form));
        }

        // A container made with new has no slot table, unlike the model above, so even storing
        // null throws.
        Assert.StartsWith("c# exception:", scope.ErrorOf("new host.GameObjectContainer().Add(1, null)"));
    }

    [Fact]
    public void Scripts_wire_the_sync_the_strike_callbacks_and_the_effects()
    {
        var model = new SceneObject("model");
        var controller = new AnimatorController();
        controller.AddState("idle");
        // The event fires at 0.05 s by method name, so the AnimEvent has to sit on the same object
        // as the animator.
        controller.AddState("hit", new AnimationClip("hit", 1f, loop: false, new ClipEvent(0.05f, "OnBegin")));
        var animator = model.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        model.AddComponent<AnimEvent>();
        model.AddComponent<SyncAnimation>();
        var sparks = new SceneObject("sparks").AddComponent<ParticleSystem>();
        Find("animator", "model", "Orvek.Engine.Animation.Animator");
        Find("strike", "model", "AnimEvent");
        Find("sync", "model", "SyncAnimation");
        Find("sparks", "sparks", "Orvek.Engine.Effects.ParticleSystem");

        // The === checks show that scripts get back the same objects they assigned. OnBegin, which
        // the clip calls, is not visible to scripts; they see the onBegin callback alone.
        Assert.Equal("true|true|undefined", Run("""
            globalThis.struck = 0;
            strike.onBegin = () => struck++;
            sync.SrcAnimator = animator;
            const group = new host.FollowEffect();
            sync.followEffect = group;
            sparks.Play();
            [sync.SrcAnimator === animator, sync.followEffect === group, typeof strike.OnBegin].join('|');
            """));
        Assert.True(sparks.isEmitting);

        animator.Play("hit");
        // One step of 0.1 s passes the event at 0.05 s once, so the callback counts a single
        // strike.
        scope.Engine.StepSeconds(0.1);
        // A script number may reach C# as an integer or a double, so it is converted before
        // comparing.
        Assert.Equal(1, Convert.ToInt32(Run("struck"), System.Globalization.CultureInfo.InvariantCulture));
        // Stop accepts a plain number as its second argument, and the system counts as stopped
        // straight away, with no frame in between.
        Assert.Equal("false|true", Run("sparks.Stop(true, 0); [sparks.isPlaying, sparks.isStopped].join('|')"));
    }
}

/*
 * Runs a state machine with two nodes that log their callbacks, and compares the log with the
 * expected order. Nodes are added first, Run enters the starting state once, and from then on
 * ChangeState and Update drive it; calls out of that order throw.
 */
using Orvek.Engine.Messaging;

namespace Orvek.Engine.Tests.Messaging;

public sealed class StateMachineTests
{
    private abstract class Node(List<string> log) : IStateNode
    {
        /// <summary>
        /// Keeps the machine handed to OnCreate, so a test can check that a node gets the one it
        /// was added to.
        /// </summary>
        public StateMachine? Machine;

        public void OnCreate(StateMachine machine)
        {
            Machine = machine;
            log.Add(GetType().Name + " created");
        }

        public void OnEnter() => log.Add(GetType().Name + " enter");

        public void OnUpdate() => log.Add(GetType().Name + " update");

        public void OnExit() => log.Add(GetType().Name + " exit");
    }

    private sealed class A(List<string> log) : Node(log);

    private sealed class B(List<string> log) : Node(log);

    [Fact]
    public void Changing_to_the_current_state_exits_and_enters_it_again()
    {
        var log = new List<string>();
        var owner = new object();
        var machine = new StateMachine(owner);
        var a = new A(log);
        // Adding calls OnCreate at once, so both created entries come before the first enter.
        machine.AddNode(a);
        machine.AddNode(new B(log));
        machine.Run<A>();
        machine.Update();
        machine.ChangeState<B>();
        // B is already current, yet it gets a full exit and enter, so a state can be restarted
        // this way.
        machine.ChangeState<B>();
        machine.Update();

        Assert.Same(machine, a.Machine);
        Assert.Same(owner, machine.Owner);
        Assert.Equal(typeof(B), machine.CurrentState);
        Assert.Equal(
            ["A created", "B created", "A enter", "A update", "A exit", "B enter", "B exit", "B enter", "B update"],
            log);
    }

    [Fact]
    public void Unknown_states_duplicates_and_a_second_run_are_refused()
    {
        var log = new List<string>();
        var machine = new StateMachine(this);
        machine.AddNode(new A(log));
        // A different instance of the same class is refused too: nodes are told apart by type.
        Assert.Throws<InvalidOperationException>(() => machine.AddNode(new A(log)));
        // A is known, but nothing has been run yet, so there is no state to change from.
        Assert.Throws<InvalidOperationException>(() => machine.ChangeState<A>());
        // The refused run must not count as the first one, since running A straight afterwards has
        // to work.
        Assert.Throws<InvalidOperationException>(() => machine.Run<B>());
        machine.Run<A>();
        Assert.Throws<InvalidOperationException>(() => machine.Run<A>());
        Assert.Throws<InvalidOperationException>(() => machine.ChangeState<B>());
    }
}

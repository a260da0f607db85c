using System.Collections;
using Orvek.Engine.Core;
using Orvek.Engine.Messaging;

namespace Orvek.Client.Assets;

/// <summary>
/// A patch state that shows its tip and runs one routine on the singleton driver. Leaving the state
/// stops the routine, so a state left by a user message never goes on beside the next one.
/// </summary>
public abstract class PatchRoutineState : IStateNode
{
    protected StateMachine? _machine;

    private Routine? _routine;

    protected abstract string Tip { get; }

    protected PatchManager Owner => (PatchManager)Machine.Owner;

    protected StateMachine Machine => _machine ?? throw new InvalidOperationException("the state was never added to a machine");

    public void OnCreate(StateMachine machine) => _machine = machine;

    public void OnEnter()
    {
        PatchEventDefine.PatchStatesChange.SendEventMessage(Tip);
        _routine = null;
        var routine = SingletonDriver.StartRoutine(Run());
        if (ReferenceEquals(Machine.CurrentNode, this))
        {
            _routine = routine;
        }
        else
        {
            // Its first step already moved the flow on, before there was a routine to stop on exit.
            SingletonDriver.StopRoutine(routine);
        }
    }

    public void OnUpdate()
    {
    }

    public virtual void OnExit()
    {
        SingletonDriver.StopRoutine(_routine);
        _routine = null;
    }

    protected abstract IEnumerator Run();

    /// <summary>The real-time pause a patch step takes before it asks the server or the package for anything.</summary>
    protected static WaitForRealSeconds StepWait() => new(PatchManager.Settings.StepWaitSeconds);
}

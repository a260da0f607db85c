using Orvek.Engine.Messaging;
using OrvekTS;

/// <summary>The last state: tells the boot that the content is up to date.</summary>
public class FsmPatchDone : IStateNode
{
    public void OnCreate(StateMachine machine)
    {
    }

    public void OnEnter() => EventCenter.Instance.eventFunc(TSEvent.DOWNLOAD_FINISHED, null);

    public void OnUpdate()
    {
    }

    public void OnExit()
    {
    }
}

using Orvek.Engine.Messaging;

/// <summary>Nothing was downloaded: goes straight on to clearing the cache.</summary>
public class FsmDownloadOver : IStateNode
{
    private StateMachine? _machine;

    public void OnCreate(StateMachine machine) => _machine = machine;

    public void OnEnter() => _machine!.ChangeState<FsmClearCache>();

    public void OnUpdate()
    {
    }

    public void OnExit()
    {
    }
}

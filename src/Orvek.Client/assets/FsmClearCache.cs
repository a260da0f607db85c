using Orvek.Client.Assets;
using Orvek.Engine.Content;
using Orvek.Engine.Messaging;

/// <summary>Removes cached files the active manifest no longer uses, then finishes.</summary>
public class FsmClearCache : IStateNode
{
    private StateMachine? _machine;
    private ContentOperation? _operation;

    public void OnCreate(StateMachine machine) => _machine = machine;

    public void OnEnter()
    {
        PatchEventDefine.PatchStatesChange.SendEventMessage("清理未使用的缓存文件");
        var operation = GamePackage.Require().ClearUnusedCacheFilesAsync();
        _operation = operation;
        operation.Completed += Operation_Completed;
    }

    public void OnUpdate()
    {
    }

    /// <summary>A completion after the state was left must not move the flow.</summary>
    public void OnExit()
    {
        if (_operation is not null)
        {
            _operation.Completed -= Operation_Completed;
            _operation = null;
        }
    }

    private void Operation_Completed(ContentOperation operation) => _machine!.ChangeState<FsmPatchDone>();
}

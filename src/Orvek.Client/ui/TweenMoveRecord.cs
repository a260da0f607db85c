using Orvek.Engine.Core;

namespace Orvek.Client.Ui;

/// <summary>What a move tween's completion needs: the callback and the object it is handed.</summary>
internal sealed class TweenMoveRecord
{
    private readonly Action<Transform>? callback;
    private readonly Transform? tsf;

    public TweenMoveRecord(Action<Transform>? callback, Transform? tsf)
    {
        this.callback = callback;
        this.tsf = tsf;
    }

    public void Complete()
    {
        if (callback is not null)
        {
            callback(tsf!);
        }
    }
}

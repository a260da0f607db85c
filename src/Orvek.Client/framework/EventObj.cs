namespace OrvekTS;

public partial class EventCenter
{
    /// <summary>One binding; cleared when given back to the class object pool.</summary>
    public class EventObj : ObjectPoolIT
    {
        public object? thisObj;
        public EventCallBack? handler;

        public void init(object? sender, EventCallBack? handler)
        {
            thisObj = sender;
            this.handler = handler;
        }

        public void recycleToObjectPool()
        {
            thisObj = null;
            handler = null;
        }
    }
}

/*
 * PatchRoutineState sends this on entry, before starting its routine, and the update screen copies
 * Tips into its tip line.
 */
using Orvek.Engine.Messaging;

public static partial class PatchEventDefine
{
    /// <summary>A patch step began; its tip text.</summary>
    public sealed class PatchStatesChange : IEventMessage
    {
        public string Tips = "";

        public static void SendEventMessage(string tips)
        {
            var msg = new PatchStatesChange();
            msg.Tips = tips;
            MessageBus.Send(msg);
        }
    }
}

/*
 * Puts a message without fields on the MessageBus, so its type alone carries the request.
 */
using Orvek.Engine.Messaging;

public static partial class UserEventDefine
{
    /// <summary>Retry the package initialisation.</summary>
    public sealed class UserTryInitialize : IEventMessage
    {
        public static void SendEventMessage() => MessageBus.Send(new UserTryInitialize());
    }
}

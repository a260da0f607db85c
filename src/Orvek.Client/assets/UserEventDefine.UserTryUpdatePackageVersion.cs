/*
 * Sends an empty message through the MessageBus; a receiver recognises the request by type only.
 */
using Orvek.Engine.Messaging;

public static partial class UserEventDefine
{
    /// <summary>Retry the version request.</summary>
    public sealed class UserTryUpdatePackageVersion : IEventMessage
    {
        public static void SendEventMessage() => MessageBus.Send(new UserTryUpdatePackageVersion());
    }
}

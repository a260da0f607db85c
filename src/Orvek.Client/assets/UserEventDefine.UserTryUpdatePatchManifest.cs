/*
 * Wraps a request in a message type with no data, created anew for each send.
 */
using Orvek.Engine.Messaging;

public static partial class UserEventDefine
{
    /// <summary>Retry the manifest update.</summary>
    public sealed class UserTryUpdatePatchManifest : IEventMessage
    {
        public static void SendEventMessage() => MessageBus.Send(new UserTryUpdatePatchManifest());
    }
}

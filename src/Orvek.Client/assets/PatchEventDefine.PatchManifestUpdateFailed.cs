/*
 * The update screen answers this message with a retry box whose button sends
 * UserTryUpdatePatchManifest.
 */
using Orvek.Engine.Messaging;

public static partial class PatchEventDefine
{
    /// <summary>The manifest update failed.</summary>
    public sealed class PatchManifestUpdateFailed : IEventMessage
    {
        public static void SendEventMessage() => MessageBus.Send(new PatchManifestUpdateFailed());
    }
}

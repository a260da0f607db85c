/*
 * The update screen answers this message with a retry box whose button sends
 * UserTryUpdatePackageVersion.
 */
using Orvek.Engine.Messaging;

public static partial class PatchEventDefine
{
    /// <summary>The version request failed.</summary>
    public sealed class PackageVersionUpdateFailed : IEventMessage
    {
        public static void SendEventMessage() => MessageBus.Send(new PackageVersionUpdateFailed());
    }
}

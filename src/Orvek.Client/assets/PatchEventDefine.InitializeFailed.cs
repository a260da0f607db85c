using Orvek.Engine.Messaging;

public static partial class PatchEventDefine
{
    /// <summary>The package could not be initialised.</summary>
    public sealed class InitializeFailed : IEventMessage
    {
        public static void SendEventMessage() => MessageBus.Send(new InitializeFailed());
    }
}

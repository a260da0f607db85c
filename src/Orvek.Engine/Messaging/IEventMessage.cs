namespace Orvek.Engine.Messaging;

/// <summary>A message of the typed bus; listeners register for one exact message type.</summary>
public interface IEventMessage
{
}

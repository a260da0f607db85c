/*
 * Gives the severity passed with each message to a ContentLogger sink.
 */
namespace Orvek.Engine.Content;

public enum ContentLogLevel
{
    Log,
    Warning,
    Error,
}

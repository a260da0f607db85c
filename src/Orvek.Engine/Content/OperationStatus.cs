/*
 * Tells an operation not yet started from a running, succeeded or failed one.
 */
namespace Orvek.Engine.Content;

public enum OperationStatus
{
    None,
    Processing,
    Succeeded,
    Failed,
}

namespace Orvek.Engine.Net;

/// <summary>How a web transfer ended.</summary>
public enum WebTransferResult
{
    InProgress = 0,
    Success = 1,
    ConnectionError = 2,
    ProtocolError = 3,
    DataProcessingError = 4,
}

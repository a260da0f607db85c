namespace Orvek.Engine.Net;

/// <summary>One whole received message in an array of its own; text arrives as its UTF-8 bytes.</summary>
public sealed class SocketMessageEventArgs(byte[] rawData, bool isText) : EventArgs
{
    public byte[] RawData { get; } = rawData;

    public bool IsText { get; } = isText;

    public bool IsBinary => !IsText;
}

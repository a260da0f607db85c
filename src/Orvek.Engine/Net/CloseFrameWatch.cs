namespace Orvek.Engine.Net;

/// <summary>
/// Watches the bytes a server sends on an upgraded connection for its close frame, to tell a close
/// without a status code (1005) from a normal close: the client library reports both as 1000.
/// It skips the HTTP response head and then follows the frame headers, never looking into payloads.
/// </summary>
internal sealed class CloseFrameWatch
{
    private enum Stage
    {
        HttpHead,
        First,
        Length,
        ExtendedLength,
        Mask,
        Payload,
    }

    private Stage stage = Stage.HttpHead;
    private int headMatched;
    private int opcode;
    private bool masked;
    private int extendedLeft;
    private int maskLeft;
    private long payloadLeft;

    /// <summary>True once a close frame with an empty payload, that is without a status code, arrived.</summary>
    public bool CloseWithoutStatus { get; private set; }

    public void Observe(ReadOnlySpan<byte> bytes)
    {
        int i = 0;
        while (i < bytes.Length)
        {
            byte b = bytes[i];
            switch (stage)
            {
                case Stage.HttpHead:
                    // The head ends with CR LF CR LF.
                    headMatched = b == (headMatched % 2 == 0 ? (byte)'\r' : (byte)'\n') ? headMatched + 1 : (b == '\r' ? 1 : 0);
                    if (headMatched == 4)
                    {
                        stage = Stage.First;
                    }
                    i++;
                    break;
                case Stage.First:
                    opcode = b & 0x0F;
                    stage = Stage.Length;
                    i++;
                    break;
                case Stage.Length:
                    masked = (b & 0x80) != 0;
                    int length = b & 0x7F;
                    payloadLeft = length < 126 ? length : 0;
                    extendedLeft = length == 126 ? 2 : length == 127 ? 8 : 0;
                    stage = extendedLeft > 0 ? Stage.ExtendedLength : AfterLength();
                    i++;
                    break;
                case Stage.ExtendedLength:
                    payloadLeft = (payloadLeft << 8) | b;
                    i++;
                    if (--extendedLeft == 0)
                    {
                        stage = AfterLength();
                    }
                    break;
                case Stage.Mask:
                    i++;
                    if (--maskLeft == 0)
                    {
                        stage = StartPayload();
                    }
                    break;
                case Stage.Payload:
                    long skip = Math.Min(payloadLeft, bytes.Length - i);
                    i += (int)skip;
                    payloadLeft -= skip;
                    if (payloadLeft == 0)
                    {
                        stage = Stage.First;
                    }
                    break;
            }
        }
    }

    private Stage AfterLength()
    {
        if (opcode == 0x8)
        {
            CloseWithoutStatus = payloadLeft == 0;
        }
        if (masked)
        {
            maskLeft = 4;
            return Stage.Mask;
        }
        return StartPayload();
    }

    private Stage StartPayload() => payloadLeft == 0 ? Stage.First : Stage.Payload;
}

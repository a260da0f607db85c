/*
 * Feeds CloseFrameWatch raw server bytes, an HTTP upgrade answer followed by WebSocket frames, and
 * checks that it reports a close frame carrying no status code.
 */
using Orvek.Engine.Net;

namespace Orvek.Engine.Tests.Net;

public class CloseFrameWatchTests
{
    private static readonly byte[] Head = "HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\n\r\n"u8.ToArray();

    /// <summary>
    /// Some payloads contain 0x88 0x00 themselves, so the watch has to skip them by length: 7-bit,
    /// 16-bit after 126, or 64-bit after 127. A status is two bytes, such as 0x03E8 for 1000.
    /// </summary>
    public static TheoryData<string, byte[], bool> Streams() => new()
    {
        { "empty close", [0x88, 0x00], true },
        { "close with code", [0x88, 0x02, 0x03, 0xE8], false },
        { "masked empty close", [0x88, 0x80, 1, 2, 3, 4], true },
        { "text then empty close", [0x81, 0x02, 0x88, 0x00, 0x88, 0x00], true },
        { "payload that looks like a close", [0x82, 0x02, 0x88, 0x00], false },
        { "extended length payload", [0x82, 126, 0x00, 0x03, 0x88, 0x00, 0x00, 0x88, 0x00], true },
        { "64-bit length payload", [0x82, 127, 0, 0, 0, 0, 0, 0, 0, 0x01, 0x88, 0x88, 0x02, 0x03, 0xE8], false },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void Sees_only_a_close_frame_without_a_status_whatever_the_read_sizes(string name, byte[] frames, bool withoutStatus)
    {
        byte[] stream = Head.Concat(frames).ToArray();
        // One-byte reads split each header; the last size delivers all at once.
        foreach (int chunk in new[] { 1, 3, stream.Length })
        {
            var watch = new CloseFrameWatch();
            for (int at = 0; at < stream.Length; at += chunk)
            {
                watch.Observe(stream.AsSpan(at, Math.Min(chunk, stream.Length - at)));
            }
            Assert.True(withoutStatus == watch.CloseWithoutStatus, name + " in chunks of " + chunk);
        }
    }
}

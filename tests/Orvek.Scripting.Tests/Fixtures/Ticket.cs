/*
 * Carries a repeat count back from Ticker.loop and Buffers.Later.
 */
namespace Fixtures;

public class Ticket(int repeat)
{
    public int Repeat { get; } = repeat;
}

namespace Orvek.DevServer;

/// <summary>
/// One injected misbehaviour for the requests whose path contains <see cref="PathContains"/>. It applies to
/// the next <see cref="Times"/> matching requests (all of them when null), then falls silent.
/// </summary>
public sealed class DevServerFault
{
    public string PathContains { get; init; } = "";

    public int? Times { get; set; }

    /// <summary>Answer with this status and no body.</summary>
    public int? FailStatus { get; init; }

    /// <summary>Send this many body bytes, then drop the connection.</summary>
    public long? DropAfterBytes { get; init; }

    /// <summary>Send this many body bytes, then stop sending (for <see cref="StallFor"/>, or until the client gives up).</summary>
    public long? StallAfterBytes { get; init; }

    public TimeSpan? StallFor { get; init; }

    /// <summary>Answer a range request with the whole file and status 200.</summary>
    public bool IgnoreRange { get; init; }

    /// <summary>Send the body chunked, without a content length.</summary>
    public bool Chunked { get; init; }

    /// <summary>Flip one byte in the middle of the body.</summary>
    public bool TamperBody { get; init; }

    /// <summary>Send at most this many body bytes per second.</summary>
    public long? ThrottleBytesPerSecond { get; init; }
}

namespace Orvek.DevServer;

public sealed class DevServerOptions
{
    /// <summary>The folder served as the server root; packages live below it in the resource-server layout.</summary>
    public required string ContentRoot { get; init; }

    public string Host { get; init; } = "127.0.0.1";

    /// <summary>0 picks a free port (tests); the command uses 8787, the statistics port.</summary>
    public int Port { get; init; }

    /// <summary>Where request and statistics lines are printed; nothing when null.</summary>
    public TextWriter? Output { get; init; }
}

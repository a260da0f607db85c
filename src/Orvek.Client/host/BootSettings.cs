using System.Globalization;

namespace Orvek.Client.Host;

/// <summary>
/// The host's configuration as the app read it from its settings file. No host, key or address is
/// built into code: every one of them comes from here, and an unset one stays empty.
/// </summary>
public sealed class BootSettings
{
    /// <summary>Port of the statistics endpoint; fixed by the statistics server.</summary>
    public const int StatisticsPort = 8787;

    /// <summary>Path of the statistics endpoint.</summary>
    public const string StatisticsPath = "/game-event/store";

    /// <summary>The settings the boot reads; replaced by the app before the boot scene is composed.</summary>
    public static BootSettings Current { get; set; } = new();

    /// <summary>Resource roots 1 to 6 (scheme and host, http or https, no trailing slash); missing ones are empty.</summary>
    public IReadOnlyList<string> ResourceRoots { get; init; } = [];

    /// <summary>Resource root on the local network.</summary>
    public string LocalResourceRoot { get; init; } = "";

    /// <summary>Scheme and host of the statistics endpoint, for example "http://stats.example"; empty sends nowhere.</summary>
    public string StatisticsHost { get; init; } = "";

    /// <summary>Scheme and host of the start-up endpoint; empty leaves the scripts' slot without a host.</summary>
    public string StartUpHost { get; init; } = "";

    /// <summary>The content public key manifests must be signed with.</summary>
    public string ContentPublicKey { get; init; } = "";

    /// <summary>Prefilled account of the test login view; empty unless a development setting gives one.</summary>
    public string TestAccount { get; init; } = "";

    /// <summary>Prefilled password of the test login view; empty unless a development setting gives one.</summary>
    public string TestPassword { get; init; } = "";

    /// <summary>Opens the script debugger (on the loopback address only).</summary>
    public bool Debug { get; init; }

    public int DebugPort { get; init; } = 8888;

    /// <summary>The byte scrambled bundles are combined with; must match the content build.</summary>
    public byte BundleScrambleKey { get; init; } = Orvek.Engine.Content.BundleStorageDefaults.ScrambleKey;

    /// <summary>Where the data of offset-stored bundles begins; must match the content build.</summary>
    public ulong BundleFileOffset { get; init; } = Orvek.Engine.Content.BundleStorageDefaults.FileOffset;

    /// <summary>The longest WebSocket message a channel accepts; a longer one closes the channel with 1009.</summary>
    public long MaxSocketMessageBytes { get; init; } = Orvek.Engine.Net.WebSocketConnectionSettings.DefaultMaxMessageSize;

    /// <summary>The longest HTTP reply body the scripts' requests and the content's version and manifest files may have.</summary>
    public long MaxHttpReplyBytes { get; init; } = Orvek.Engine.Net.WebTransfer.DefaultMaxReplyBytes;

    /// <summary>Resource root n (1 to 6), or "" when the settings give none.</summary>
    public string ResourceRoot(int number) =>
        number >= 1 && number <= ResourceRoots.Count ? ResourceRoots[number - 1] ?? "" : "";

    /// <summary>
    /// The statistics endpoint: the configured scheme and host, port 8787, "/game-event/store"; ""
    /// without a host. A loopback host that names its own port (a development server) keeps it.
    /// </summary>
    public string StatisticsUrl()
    {
        var host = StatisticsHost.Trim().TrimEnd('/');
        if (host.Length == 0)
        {
            return "";
        }

        if (Uri.TryCreate(host, UriKind.Absolute, out var uri) && uri.IsLoopback && !uri.IsDefaultPort)
        {
            return host + StatisticsPath;
        }

        return host + ":" + StatisticsPort.ToString(CultureInfo.InvariantCulture) + StatisticsPath;
    }
}

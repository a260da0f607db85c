using System.Text.Json;
using System.Text.Json.Serialization;
using Orvek.Client.Host;
using Orvek.Engine.Content;
using Orvek.Engine.Core;

namespace Orvek.App;

/// <summary>
/// The settings file: "settings.json" beside the executable, or the file the command line names.
/// Every host, key and account comes from here; none is built into code.
/// </summary>
public sealed record AppSettings
{
    public const string FileName = "settings.json";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Resource roots 1 to 6: scheme and host (a port is allowed for local servers), http or https.</summary>
    public string[] ResourceRoots { get; init; } = [];

    public string LocalResourceRoot { get; init; } = "";

    /// <summary>
    /// Scheme and host of the statistics endpoint; the port (8787) and path are fixed. A loopback
    /// host may name its own port, so a development server on a free port can take the posts.
    /// </summary>
    public string StatisticsHost { get; init; } = "";

    /// <summary>Scheme and host of the start-up endpoint the scripts' address slot points at.</summary>
    public string StartUpHost { get; init; } = "";

    public string ContentPublicKey { get; init; } = "";

    public bool Debug { get; init; }

    public int DebugPort { get; init; } = 8888;

    public EAppChannel Channel { get; init; } = EAppChannel.editor;

    public PlatformKind Platform { get; init; } = PlatformKind.LinuxPlayer;

    public LogSeverity LogLevel { get; init; } = LogSeverity.Log;

    public ContentPlayMode PlayMode { get; init; } = ContentPlayMode.EditorSimulate;

    public EDownLoadURL DownloadRoot { get; init; } = EDownLoadURL.LocalUrl;

    public string TestAccount { get; init; } = "";

    public string TestPassword { get; init; } = "";

    public bool EnableFpsShow { get; init; }

    /// <summary>
    /// Reads the file at <paramref name="overridePath"/>, or the one beside the executable. Without an
    /// override a missing file gives the defaults; a named file must exist. Bad values are an
    /// <see cref="ArgumentException"/> naming the setting.
    /// </summary>
    public static AppSettings Load(string? overridePath = null, string? baseDirectory = null)
    {
        var path = overridePath ?? Path.Combine(baseDirectory ?? AppContext.BaseDirectory, FileName);
        if (!File.Exists(path))
        {
            if (overridePath is not null)
            {
                throw new FileNotFoundException("the settings file \"" + overridePath + "\" does not exist", overridePath);
            }

            return new AppSettings();
        }

        AppSettings? settings;
        try
        {
            settings = JsonSerializer.Deserialize<AppSettings>(File.ReadAllText(path), Json);
        }
        catch (JsonException e)
        {
            throw new ArgumentException("the settings file \"" + path + "\" is not valid: " + e.Message, e);
        }

        return (settings ?? new AppSettings()).Validated();
    }

    /// <summary>The settings as text, with the test password masked: a record would print it.</summary>
    public override string ToString() =>
        JsonSerializer.Serialize(this with { TestPassword = string.IsNullOrEmpty(TestPassword) ? "" : "***" }, Json);

    /// <summary>The settings the client's boot reads.</summary>
    public BootSettings ToBootSettings() => new()
    {
        ResourceRoots = ResourceRoots,
        LocalResourceRoot = LocalResourceRoot,
        StatisticsHost = StatisticsHost,
        StartUpHost = StartUpHost,
        ContentPublicKey = ContentPublicKey,
        Debug = Debug,
        DebugPort = DebugPort,
        TestAccount = TestAccount,
        TestPassword = TestPassword,
    };

    private AppSettings Validated()
    {
        var roots = (ResourceRoots ?? []).Select((r, i) => Root(r, "ResourceRoots[" + i + "]", allowPort: true)).ToArray();
        if (roots.Length > 6)
        {
            throw new ArgumentException("ResourceRoots holds at most six roots, not " + roots.Length);
        }

        if (DebugPort is < 1 or > 65535)
        {
            throw new ArgumentException("DebugPort must be from 1 to 65535, not " + DebugPort);
        }

        return this with
        {
            ResourceRoots = roots,
            LocalResourceRoot = Root(LocalResourceRoot, nameof(LocalResourceRoot), allowPort: true),
            StatisticsHost = Root(StatisticsHost, nameof(StatisticsHost), allowPort: IsLoopback(StatisticsHost)),
            StartUpHost = Root(StartUpHost, nameof(StartUpHost), allowPort: false),
            ContentPublicKey = ContentPublicKey ?? "",
            TestAccount = TestAccount ?? "",
            TestPassword = TestPassword ?? "",
        };
    }

    private static bool IsLoopback(string? value) =>
        Uri.TryCreate((value ?? "").Trim(), UriKind.Absolute, out var uri) && uri.IsLoopback;

    /// <summary>A root is scheme and host only: no path, query or user; "" stays unset.</summary>
    private static string Root(string? value, string name, bool allowPort)
    {
        var text = (value ?? "").Trim().TrimEnd('/');
        if (text.Length == 0)
        {
            return "";
        }

        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0
            || (!allowPort && !uri.IsDefaultPort))
        {
            var shape = allowPort ? "scheme and host (and port)" : "scheme and host";
            throw new ArgumentException(name + " must be an http or https address of " + shape + " only, not \"" + value + "\"");
        }

        // The authority leaves a default port out, so the fixed statistics port is never doubled.
        return uri.GetLeftPart(UriPartial.Authority);
    }
}

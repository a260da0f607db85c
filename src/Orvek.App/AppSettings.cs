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

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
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

    /// <summary>The byte scrambled bundles are combined with (0 to 255); must match the content build.</summary>
    public int BundleScrambleKey { get; init; } = BundleStorageDefaults.ScrambleKey;

    /// <summary>Where the data of offset-stored bundles begins, in bytes; must match the content build.</summary>
    public long BundleFileOffset { get; init; } = (long)BundleStorageDefaults.FileOffset;

    /// <summary>The longest WebSocket message a channel takes; a longer one closes it with code 1009.</summary>
    public long MaxSocketMessageBytes { get; init; } = Orvek.Engine.Net.WebSocketConnectionSettings.DefaultMaxMessageSize;

    /// <summary>The longest reply body of the scripts' HTTP requests and of the content's version and manifest files.</summary>
    public long MaxHttpReplyBytes { get; init; } = Orvek.Engine.Net.WebTransfer.DefaultMaxReplyBytes;

    /// <summary>
    /// A development build: the console shows the scripts' logs and the host's warnings at
    /// <see cref="LogLevel"/>; a player build (the default) shows errors only.
    /// </summary>
    public bool DevelopmentBuild { get; init; }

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

        AppSettings settings;
        try
        {
            settings = Parse(File.ReadAllText(path));
        }
        catch (JsonException e)
        {
            throw new ArgumentException("the settings file \"" + path + "\" is not valid: " + e.Message, e);
        }

        try
        {
            return settings.Validated();
        }
        catch (ArgumentException e)
        {
            throw new ArgumentException("the settings file \"" + path + "\" is not valid: " + e.Message, e);
        }
    }

    /// <summary>The settings as text, with the test password masked: a record would print it.</summary>
    public override string ToString() =>
        JsonSerializer.Serialize(this with { TestPassword = string.IsNullOrEmpty(TestPassword) ? "" : "***" }, AppSettingsJson.Default.AppSettings);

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
        BundleScrambleKey = (byte)BundleScrambleKey,
        BundleFileOffset = (ulong)BundleFileOffset,
        MaxSocketMessageBytes = MaxSocketMessageBytes,
        MaxHttpReplyBytes = MaxHttpReplyBytes,
    };

    /// <summary>
    /// Reads the settings object by hand: names in any case, comments and trailing commas allowed,
    /// enumerations by name (any case) or number, unknown names ignored. The serializer's first use
    /// costs several times as long, and this runs on the way to the first frame.
    /// </summary>
    private static AppSettings Parse(string text)
    {
        using var document = JsonDocument.Parse(text, DocumentOptions);
        var root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Null)
        {
            return new AppSettings();
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the settings must be a JSON object");
        }

        var s = new AppSettings();
        foreach (var property in root.EnumerateObject())
        {
            var v = property.Value;
            s = property.Name.ToLowerInvariant() switch
            {
                "resourceroots" => s with { ResourceRoots = Strings(v, property.Name) },
                "localresourceroot" => s with { LocalResourceRoot = Text(v, property.Name) },
                "statisticshost" => s with { StatisticsHost = Text(v, property.Name) },
                "startuphost" => s with { StartUpHost = Text(v, property.Name) },
                "contentpublickey" => s with { ContentPublicKey = Text(v, property.Name) },
                "debug" => s with { Debug = Flag(v, property.Name) },
                "debugport" => s with { DebugPort = Number(v, property.Name) },
                "channel" => s with { Channel = Choice<EAppChannel>(v, property.Name) },
                "platform" => s with { Platform = Choice<PlatformKind>(v, property.Name) },
                "loglevel" => s with { LogLevel = Choice<LogSeverity>(v, property.Name) },
                "playmode" => s with { PlayMode = Choice<ContentPlayMode>(v, property.Name) },
                "downloadroot" => s with { DownloadRoot = Choice<EDownLoadURL>(v, property.Name) },
                "testaccount" => s with { TestAccount = Text(v, property.Name) },
                "testpassword" => s with { TestPassword = Text(v, property.Name) },
                "enablefpsshow" => s with { EnableFpsShow = Flag(v, property.Name) },
                "developmentbuild" => s with { DevelopmentBuild = Flag(v, property.Name) },
                "bundlescramblekey" => s with { BundleScrambleKey = Number(v, property.Name) },
                "bundlefileoffset" => s with { BundleFileOffset = LongNumber(v, property.Name) },
                "maxsocketmessagebytes" => s with { MaxSocketMessageBytes = LongNumber(v, property.Name) },
                "maxhttpreplybytes" => s with { MaxHttpReplyBytes = LongNumber(v, property.Name) },
                _ => s,
            };
        }

        return s;
    }

    private static string Text(JsonElement value, string name) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString()!,
        JsonValueKind.Null => "",
        _ => throw new JsonException("\"" + name + "\" must be a text"),
    };

    private static string[] Strings(JsonElement value, string name)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            return [];
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw new JsonException("\"" + name + "\" must be a list of texts");
        }

        var items = new string[value.GetArrayLength()];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            items[i++] = Text(item, name);
        }

        return items;
    }

    private static bool Flag(JsonElement value, string name) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new JsonException("\"" + name + "\" must be true or false"),
    };

    private static int Number(JsonElement value, string name) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)
            ? number
            : throw new JsonException("\"" + name + "\" must be a whole number");

    private static long LongNumber(JsonElement value, string name) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var number)
            ? number
            : throw new JsonException("\"" + name + "\" must be a whole number");

    private static T Choice<T>(JsonElement value, string name) where T : struct, Enum
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            // Names only: the parser alone would also take "7" or "A, B".
            var text = value.GetString()!;
            if (text.Length > 0 && char.IsLetter(text[0]) && !text.Contains(',') && Enum.TryParse<T>(text, ignoreCase: true, out var named))
            {
                return named;
            }
        }

        // A number must name a member: the cast alone would take any number and fail later, far from the file.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && Enum.IsDefined(typeof(T), number))
        {
            return (T)Enum.ToObject(typeof(T), number);
        }

        throw new JsonException("\"" + name + "\" must be one of " + string.Join(", ", Enum.GetNames<T>()));
    }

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

        if (BundleScrambleKey is < 0 or > 255)
        {
            throw new ArgumentException("BundleScrambleKey must be a byte from 0 to 255, not " + BundleScrambleKey);
        }

        if (BundleFileOffset < 0)
        {
            throw new ArgumentException("BundleFileOffset must not be negative, not " + BundleFileOffset);
        }

        // Messages and replies are held whole in one array.
        RequireByteCount(MaxSocketMessageBytes, nameof(MaxSocketMessageBytes));
        RequireByteCount(MaxHttpReplyBytes, nameof(MaxHttpReplyBytes));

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

    private static void RequireByteCount(long value, string name)
    {
        if (value < 1 || value > Array.MaxLength)
        {
            throw new ArgumentException(name + " must be from 1 to " + Array.MaxLength + " bytes, not " + value);
        }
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

/// <summary>The settings' writer (the text form with the password masked), generated at build time.</summary>
[JsonSourceGenerationOptions(UseStringEnumConverter = true)]
[JsonSerializable(typeof(AppSettings))]
internal sealed partial class AppSettingsJson : JsonSerializerContext
{
}

using Orvek.Engine.Core;

namespace Orvek.Engine.Content;

/// <summary>Settings of one content system; every host, key and folder comes from here, none from code.</summary>
public sealed class ContentSystemOptions
{
    /// <summary>Folder under the user's data folder holding saved manifests, verified files and downloads in progress.</summary>
    public required string CacheRoot { get; init; }

    /// <summary>Folder beside the executable with the built-in content, one sub-folder per package.</summary>
    public string? BuiltinRoot { get; init; }

    /// <summary>The content public key (base64 of the SubjectPublicKeyInfo, or PEM) manifests must be signed with.</summary>
    public string? TrustPublicKey { get; init; }

    /// <summary>Development only: accept manifests without a signature (a warning is logged each time).</summary>
    public bool AllowUnsignedContent { get; init; }

    public TimeSpan OperationTimeSlice { get; init; } = TimeSpan.FromMilliseconds(30);

    /// <summary>Files of this size or larger are resumed with range requests; smaller ones are fetched whole.</summary>
    public long ResumeThreshold { get; init; } = 1024 * 1024;

    /// <summary>
    /// The longest version file, manifest or signature taken. Bundle files are held to their manifest
    /// size; these files have none, and are read whole into memory.
    /// </summary>
    public long MaxSmallFileBytes { get; init; } = DefaultMaxSmallFileBytes;

    public const long DefaultMaxSmallFileBytes = 64L * 1024 * 1024;

    /// <summary>Pause between two attempts of one file.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Statuses after which a partly downloaded file is thrown away instead of resumed.</summary>
    public IReadOnlyCollection<int> ClearFileResponseCodes { get; init; } = [404, 410, 416];

    /// <summary>The monotonic clock of stall checks and time slices; a manual one in tests.</summary>
    public IClock Clock { get; init; } = new SystemClock();

    /// <summary>The one HTTP client of the system; created when not given.</summary>
    public HttpClient? HttpClient { get; init; }

    /// <summary>Where log lines, warnings and errors go; the engine console when not given.</summary>
    public Action<ContentLogLevel, string>? Logger { get; init; }
}

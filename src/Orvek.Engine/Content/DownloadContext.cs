namespace Orvek.Engine.Content;

/// <summary>What a file download needs from its system and package, fixed when it is created.</summary>
internal sealed record DownloadContext(
    HttpClient Http,
    string MainUrl,
    string FallbackUrl,
    string TempPath,
    string CachePath,
    TimeSpan RetryDelay,
    IReadOnlyCollection<int> ClearFileResponseCodes,
    Action<string> OnCached);

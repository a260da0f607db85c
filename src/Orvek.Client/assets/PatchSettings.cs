namespace Orvek.Client.Assets;

/// <summary>
/// The patch flow's waits, retries and timeouts. The defaults are the game's; tests shrink them.
/// </summary>
public sealed record PatchSettings
{
    /// <summary>Scaled seconds before the package is initialised.</summary>
    public float InitializeWaitSeconds { get; init; } = 1f;

    /// <summary>Real seconds before the version request, the manifest update and the download job.</summary>
    public float StepWaitSeconds { get; init; } = 0.5f;

    /// <summary>Timeout of the version request and of the manifest update.</summary>
    public int RequestTimeoutSeconds { get; init; } = 60;

    /// <summary>The tag of the files the patch downloads before the game starts.</summary>
    public string DownloadTag { get; init; } = "InApk";

    /// <summary>Files asked to download at once (the download job clamps it to its maximum).</summary>
    public int DownloadingMaxNumber { get; init; } = 100;

    public int FailedTryAgain { get; init; } = 50;

    /// <summary>Stall timeout of each patch file.</summary>
    public int FileTimeoutSeconds { get; init; } = 10;
}

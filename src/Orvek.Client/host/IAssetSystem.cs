namespace Orvek.Client.Host;

/// <summary>What the boot and the quit behaviour ask of the asset-bundle system.</summary>
public interface IAssetSystem
{
    /// <summary>Initialises the system with an operation time slice and the size from which downloads resume.</summary>
    void Initialize(TimeSpan operationTimeSlice, long resumeThresholdBytes);

    /// <summary>The global shut-down: running operations and downloads end, packages go, the per-frame driver is removed.</summary>
    void Destroy();
}

namespace Orvek.Engine.Sdk;

/// <summary>
/// Where the client finds the channel SDK, its scheduler and the Android bridge. The app installs
/// them from the settings at start-up; tests install fakes and call <see cref="Reset"/>.
/// Main thread only.
/// </summary>
public static class ChannelSdkRuntime
{
    private static IChannelSdk? sdk;
    private static ISdkScheduler? scheduler;

    /// <summary>The scheduler of SDK work; a <see cref="SteppedSdkScheduler"/> until another is installed.</summary>
    public static ISdkScheduler Scheduler
    {
        get => scheduler ??= new SteppedSdkScheduler();
        set => scheduler = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The channel SDK; the desktop simulation with default settings until another is installed.</summary>
    public static IChannelSdk Sdk
    {
        get => sdk ??= new SimulatedChannelSdk(new SimulatedSdkSettings(), Scheduler, () => { });
        set => sdk = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IAndroidActivityBridge AndroidBridge { get; set; } = DesktopAndroidActivityBridge.Instance;

    public static void Reset()
    {
        sdk = null;
        scheduler = null;
        AndroidBridge = DesktopAndroidActivityBridge.Instance;
    }
}
